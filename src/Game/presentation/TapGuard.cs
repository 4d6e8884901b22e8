using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A panel that opens under a child's fingers (a result panel appears while the child is still
/// cooking) takes no tap for its first second: a tap meant for the kitchen behind must not press
/// its house or retry. Its buttons answer such a tap with a small shake. Counted on real time, so a
/// panel over a paused game is guarded alike.
/// </summary>
public sealed class TapGuard : Component
{
    /// <summary>How long, from the moment the panel shows, its buttons take no tap.</summary>
    public float seconds = 1f;

    private readonly List<UIButton> _buttons = new();
    private readonly List<bool> _interactable = new();
    private readonly Action<UIButton> _shake = static b => TapRefusal.Shake(b.GameObject);
    private bool _shown, _guarding;
    private double _shownAt;

    protected override void Start()
    {
        Collect(GameObject);
        foreach (var b in _buttons) b.Refused += _shake;
    }

    private void Collect(GameObject o)
    {
        if (o.GetComponent<UIButton>() is { } button) _buttons.Add(button);
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    protected override void OnDestroy()
    {
        foreach (var b in _buttons) b.Refused -= _shake;
    }

    // The engine takes a button's click on the release, a frame after its press at the earliest;
    // the guard is up by the end of the first frame the panel shows.
    protected override void Update()
    {
        var shown = GameObject.LocalScale.X > 0;
        if (shown && !_shown) Guard();
        else if (_guarding && (!shown || Runtime.Clock.RealTime - _shownAt >= seconds)) Release();
        _shown = shown;
    }

    private void Guard()
    {
        _shownAt = Runtime.Clock.RealTime;
        _guarding = true;
        _interactable.Clear();
        foreach (var b in _buttons)
        {
            _interactable.Add(b.Interactable);
            b.Interactable = false;
        }
    }

    private void Release()
    {
        _guarding = false;
        for (var i = 0; i < _buttons.Count; i++) _buttons[i].Interactable = _interactable[i];
    }
}
