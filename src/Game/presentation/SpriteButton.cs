using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The button of the game's sprites (kitchen pictures, upgrade places, offers). It finds presses on
/// its own touch area through its camera, gives feedback (sprite, scale, sounds), follows the finger
/// while it is held and, on release over the button, calls the operation the scene bound to it.
///
/// Sprite looks are sprite ids of the game's sprite set. Ids are indices of that set and shift when
/// the art changes, so a scene normally names the sprites and sets <see cref="useSpriteNames"/>: the
/// ids are then resolved from the three names when the button is created. A scene may still give
/// raw ids; -1 leaves the sprite as it is.
///
/// Animations and the pressed wait run on real time, so the buttons of a paused game still work.
/// </summary>
public sealed class SpriteButton : Component
{
    public Camera? viewCamera;
    public string buttonDownSprite = "button_down";
    public string buttonUpSprite = "button_up";
    public string buttonPressedSprite = "button_up";
    /// <summary>Passed with <see cref="ActionUp"/> when not 0.</summary>
    public int itemNumber;
    public int buttonDownSpriteId = -1;
    public int buttonUpSpriteId = -1;
    public int buttonPressedSpriteId = -1;
    /// <summary>Resolve the three ids from the three sprite names when the button is created.</summary>
    public bool useSpriteNames;
    public AudioClip? buttonDownSound;
    public AudioClip? buttonUpSound;
    public AudioClip? buttonPressedSound;
    public GameObject? targetObject;
    [OperationOf(nameof(targetObject))] public string ActionDown = "";
    [OperationOf(nameof(targetObject))] public string ActionUp = "";

    /// <summary>A press completed over the button.</summary>
    public event Action<SpriteButton>? ButtonPressedEvent;
    /// <summary>Every frame while pressed over the button.</summary>
    public event Action<SpriteButton>? ButtonAutoFireEvent;
    /// <summary>A press began, or the finger came back over the button.</summary>
    public event Action<SpriteButton>? ButtonDownEvent;
    /// <summary>The finger slid off, and again when a press completes.</summary>
    public event Action<SpriteButton>? ButtonUpEvent;

    /// <summary>The sprite on this object whose look is switched.</summary>
    public SpriteRenderer? sprite;
    /// <summary>A press is being handled; new presses are ignored meanwhile.</summary>
    public bool buttonDown;
    /// <summary>Scale factor while pressed; 1 means no scale animation.</summary>
    public float targetScale = 1.1f;
    public float scaleTime = 0.05f;
    public float pressedWaitTime = 0.3f;

    private const int Mouse = -1;
    private BoxCollider? _box;
    private AudioSource? _source;
    private int _pressToken;
    private Vector3 _defaultScale;
    protected override void Awake()
    {
        if (useSpriteNames) UpdateSpriteIds();
    }

    protected override void Start()
    {
        viewCamera ??= GameObject.GetComponentInParent<Camera>() ?? Runtime.MainCamera;
        sprite ??= GetComponent<SpriteRenderer>();
        _box = GetComponent<BoxCollider>();
        if (_box == null)
        {
            var size = sprite?.Sprite?.Size ?? Vector2.One;
            _box = GameObject.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, 0.2f) }) as BoxCollider;
        }
        _source = GetComponent<AudioSource>();
        if (_source == null && (buttonDownSound != null || buttonUpSound != null || buttonPressedSound != null))
        {
            _source = GameObject.AddComponent<AudioSource>();
            _source.PlayOnAwake = false;
        }
    }

    protected override void OnEnable() => buttonDown = false;

    protected override void OnDisable()
    {
        // A disabled button does nothing: a press in progress is dropped and the button shrinks back.
        if (buttonDown)
        {
            _pressToken++;
            GameObject.LocalScale = _defaultScale;
        }
        buttonDown = false;
    }

    /// <summary>Resolves the three sprite names to ids of the sprite set (-1 for an empty or unknown name).</summary>
    public void UpdateSpriteIds()
    {
        buttonDownSpriteId = IdOf(buttonDownSprite);
        buttonUpSpriteId = IdOf(buttonUpSprite);
        buttonPressedSpriteId = IdOf(buttonPressedSprite);
    }

    private int IdOf(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return -1;
        if (Runtime.Sprites.Find(spriteName) is { } s) return s.Id;
        Runtime.Log.Write($"SpriteButton {GameObject.Path}: unknown sprite \"{spriteName}\"");
        return -1;
    }

    protected override void Update()
    {
        if (buttonDown || _box == null) return;
        var input = Runtime.Input;
        if (input.MultiTouchEnabled)
        {
            foreach (var touch in input.Touches)
            {
                if (touch.Phase != TouchPhase.Began || !PressHits(touch.Position, checkUi: true)) continue;
                BeginPress(touch.FingerId);
                return;
            }
        }
        // A press that went to a UI panel belongs to the panel, not to the kitchen behind it.
        // The engine has already hit-tested this frame's mouse press against the UI.
        if (input.MouseDown && !input.PressTakenByUi && PressHits(input.MousePosition, checkUi: false))
            BeginPress(Mouse);
    }

    /// <summary>
    /// The ray through the point hits this button and nothing nearer covers it. The button's own box
    /// is tested first: with many buttons in a scene, only the one under the finger pays for the rest.
    /// A button whose touch area is switched off for now (an oven baking, a fryer frying) takes no
    /// press, but a press on it is still answered: it shakes with the soft sound.
    /// </summary>
    private bool PressHits(Vector2 screen, bool checkUi)
    {
        var ray = RayThrough(screen);
        if (!_box!.RaycastShape(ray, 1e8f, out var distance)) return false;
        if (checkUi && Runtime.IsOverUi(screen)) return false;
        if (!_box.Enabled)
        {
            if (!(Runtime.NearestHit(ray, out var cover) && cover.Distance <= distance - 0.01f)) TapRefusal.Shake(GameObject);
            return false;
        }
        // The nearest hit of this ray is shared by every button that asks this frame.
        return !(Runtime.NearestHit(ray, out var nearest) && nearest.Distance <= distance - 0.01f);
    }

    private Ray RayThrough(Vector2 screen) => viewCamera != null && !viewCamera.IsDestroyed
        ? viewCamera.ScreenPointToRay(screen)
        : Runtime.ScreenRay(screen);

    private void BeginPress(int finger)
    {
        buttonDown = true;
        _defaultScale = GameObject.LocalScale;
        StartRoutine(Press(++_pressToken, finger));
    }

    /// <summary>
    /// One press as a routine: the scale-down animation, the down look and <see cref="ActionDown"/>,
    /// following the finger (sliding off and back on), then on release over the button the scale-up,
    /// the pressed look, <see cref="ActionUp"/> and the pressed wait. It ends early when the button is
    /// disabled, which moves the press token on.
    /// </summary>
    private IEnumerator<Wait> Press(int token, int finger)
    {
        var inside = true;
        var start = Runtime.Clock.RealTime;
        while (Scaling(1f, targetScale, start))
        {
            yield return Wait.Frame;
            if (token != _pressToken) yield break;
        }
        Play(buttonDownSound);
        ShowSprite(buttonDownSpriteId);
        // Only the release answers the tap: what the down's operation answers is not listened to.
        Send(ActionDown, null);
        ButtonDownEvent?.Invoke(this);

        while (TryCursor(finger, out var cursor))
        {
            var over = _box!.Raycast(RayThrough(cursor), float.PositiveInfinity, out _);
            if (over != inside)
            {
                // Slid off, or back on: the scale follows first, then the look and the sound.
                var (from, to) = over ? (1f, targetScale) : (targetScale, 1f);
                start = Runtime.Clock.RealTime;
                while (Scaling(from, to, start))
                {
                    yield return Wait.Frame;
                    if (token != _pressToken) yield break;
                }
                Play(over ? buttonDownSound : buttonUpSound);
                ShowSprite(over ? buttonDownSpriteId : buttonUpSpriteId);
                (over ? ButtonDownEvent : ButtonUpEvent)?.Invoke(this);
                inside = over;
            }
            if (inside) ButtonAutoFireEvent?.Invoke(this);
            yield return Wait.Frame;
            if (token != _pressToken) yield break;
        }

        // Released; off the button it was no tap.
        if (!inside)
        {
            buttonDown = false;
            yield break;
        }
        start = Runtime.Clock.RealTime;
        while (Scaling(targetScale, 1f, start))
        {
            yield return Wait.Frame;
            if (token != _pressToken) yield break;
        }
        Play(buttonPressedSound);
        ShowSprite(buttonPressedSpriteId);
        RecordAsTapped();
        // A handler that found nothing to do now is answered with a shake and a soft sound.
        if (Send(ActionUp, itemNumber != 0 ? itemNumber : null)) TapRefusal.Shake(GameObject);
        ButtonUpEvent?.Invoke(this);
        ButtonPressedEvent?.Invoke(this);
        // A handler that hid the button ends the press at once: there is no pressed look to show.
        if (GameObject.ActiveInHierarchy)
        {
            yield return Wait.ForRealSeconds(pressedWaitTime);
            if (token != _pressToken) yield break;
        }
        ShowSprite(buttonUpSpriteId);
        buttonDown = false;
    }

    /// <summary>
    /// One frame of a scale animation on real time, from one factor of the rest scale to another
    /// (none when the button does not scale): false once it has landed on its end exactly.
    /// </summary>
    private bool Scaling(float from, float to, double start)
    {
        if (targetScale == 1f) return false;
        var elapsed = Runtime.Clock.RealTime - start;
        if (elapsed + 1e-6 < scaleTime)
        {
            var t = Math.Clamp((float)(elapsed / scaleTime), 0f, 1f);
            GameObject.LocalScale = _defaultScale * (from + (to - from) * t);
            return true;
        }
        GameObject.LocalScale = _defaultScale * to;
        return false;
    }

    /// <summary>
    /// The handlers read which object was tapped from the object touched last; with a second finger
    /// landing elsewhere before this press completed, that is another one. The press that completes
    /// is the tap its handler answers.
    /// </summary>
    private void RecordAsTapped()
    {
        if (GetComponent<GetGameObject>() != null) GetGameObject.ClickedGameObject = GameObject;
        if (GetComponent<GetName>() != null) GetName.ObjName = GameObject.Name;
    }

    private bool TryCursor(int finger, out Vector2 cursor)
    {
        var input = Runtime.Input;
        if (finger == Mouse)
        {
            cursor = input.MousePosition;
            return input.MouseHeld;
        }
        if (input.TryGetTouch(finger, out var touch) && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            cursor = touch.Position;
            return true;
        }
        cursor = default;
        return false;
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && _source != null && !_source.IsDestroyed) _source.PlayOneShot(clip);
    }

    private void ShowSprite(int id)
    {
        if (id == -1 || sprite == null) return;
        if (Runtime.Sprites.ById(id) is { } s) sprite.Sprite = s;
        else Runtime.Log.Write($"SpriteButton {GameObject.Path}: no sprite with id {id}");
    }

    /// <summary>Calls the operation on the target; true when it answered that it could do nothing now.</summary>
    private bool Send(string operation, int? argument)
    {
        if (targetObject == null || operation.Length == 0) return false;
        if (targetObject.SendMessage(operation, argument, out var refused) == 0)
            Runtime.Log.Write($"SpriteButton {GameObject.Path}: no operation '{operation}' on {targetObject.Path}");
        return refused;
    }
}
