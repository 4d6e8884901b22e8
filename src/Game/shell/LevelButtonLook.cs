using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game;

/// <summary>
/// Makes a locked level button look locked: its picture dimmed and a padlock (its child "Lock")
/// over it, for as long as the button is not usable.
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
    }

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
