using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// Makes a locked level button look locked: its picture dimmed and a padlock (its child "Lock")
/// over it, for as long as the button is not usable. A tap on it then gives a small shake and a
/// soft sound, so a child sees that it was heard.
/// </summary>
public sealed class LevelButtonLook : Component
{
    public Color4 LockedTint = new(0.55f, 0.55f, 0.6f, 1f);

    private UIButton? _button;
    private UIImage? _image;
    private GameObject? _lock;
    private bool? _shownLocked;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        _image = GetComponent<UIImage>();
        _lock = GameObject.FindChild("Lock");
        if (_button != null) _button.Refused += Shake;
    }

    protected override void OnDestroy()
    {
        if (_button != null) _button.Refused -= Shake;
    }

    /// <summary>The locked button's answer to a tap: a small shake and the soft sound.</summary>
    public static void Shake(UIButton button) => TapRefusal.Shake(button.GameObject);

    protected override void OnEnable() => _shownLocked = null;

    protected override void Update()
    {
        var locked = _button is { Interactable: false };
        if (_shownLocked == locked) return;
        _shownLocked = locked;
        if (_image != null) _image.Color = locked ? LockedTint : Color4.White;
        _lock?.SetActive(locked);
    }
}
