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
    private PressSteps _press;

    // Made with the scene, so the first tap allocates nothing, nor the first showing of a button
    // that was hidden when its scene loaded (the pizza board).
    public SpriteButton() => _press = new PressSteps(this);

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
    /// </summary>
    private bool PressHits(Vector2 screen, bool checkUi)
    {
        var ray = RayThrough(screen);
        if (!_box!.Raycast(ray, 1e8f, out var distance)) return false;
        if (checkUi && Runtime.IsOverUi(screen)) return false;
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
        // The press's steps are one object kept by the button and reused press after press, so a
        // tap allocates nothing; a new one is made only while an old press is still winding down.
        if (_press.InUse) _press = new PressSteps(this);
        StartRoutine(_press.Begin(++_pressToken, finger));
    }

    /// <summary>
    /// One press, step by step, as a routine: the scale-down animation, the down look and
    /// <see cref="ActionDown"/>, following the finger (sliding off and back on), then on release over
    /// the button the scale-up, the pressed look, <see cref="ActionUp"/> and the pressed wait.
    /// It ends early when the button is disabled (which moves the press token on).
    /// </summary>
    private sealed class PressSteps(SpriteButton button) : IEnumerator<Wait>
    {
        private enum Step { Begin, Down, Follow, SlidOff, SlidBack, FrameEnd, Released, Pressed, Done, Scaling, Ended }

        private Step _step, _afterScaling;
        private int _token, _finger;
        private bool _inside;
        private float _scaleFrom, _scaleTo;
        private double _scaleStart;

        public bool InUse { get; private set; }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public PressSteps Begin(int token, int finger)
        {
            _token = token;
            _finger = finger;
            _step = Step.Begin;
            InUse = true;
            return this;
        }

        public bool MoveNext()
        {
            var b = button;
            if (_token != b._pressToken || _step == Step.Ended) return End();
            while (true)
            {
                switch (_step)
                {
                    case Step.Begin:
                        _inside = true;
                        ScaleThen(1f, b.targetScale, Step.Down);
                        break;
                    case Step.Down:
                        b.Play(b.buttonDownSound);
                        b.ShowSprite(b.buttonDownSpriteId);
                        b.Send(b.ActionDown, null);
                        b.ButtonDownEvent?.Invoke(b);
                        _step = Step.Follow;
                        break;
                    case Step.Follow:
                        if (!b.TryCursor(_finger, out var cursor)) { _step = Step.Released; break; }
                        var over = b._box!.Raycast(b.RayThrough(cursor), float.PositiveInfinity, out _);
                        if (_inside && !over) ScaleThen(b.targetScale, 1f, Step.SlidOff);
                        else if (!_inside && over) ScaleThen(1f, b.targetScale, Step.SlidBack);
                        else _step = Step.FrameEnd;
                        break;
                    case Step.SlidOff:
                        b.Play(b.buttonUpSound);
                        b.ShowSprite(b.buttonUpSpriteId);
                        b.ButtonUpEvent?.Invoke(b);
                        _inside = false;
                        _step = Step.FrameEnd;
                        break;
                    case Step.SlidBack:
                        b.Play(b.buttonDownSound);
                        b.ShowSprite(b.buttonDownSpriteId);
                        b.ButtonDownEvent?.Invoke(b);
                        _inside = true;
                        _step = Step.FrameEnd;
                        break;
                    case Step.FrameEnd:
                        if (_inside) b.ButtonAutoFireEvent?.Invoke(b);
                        _step = Step.Follow;
                        return Yield(Wait.Frame);
                    case Step.Released:
                        if (!_inside)
                        {
                            b.buttonDown = false;
                            return End();
                        }
                        ScaleThen(b.targetScale, 1f, Step.Pressed);
                        break;
                    case Step.Pressed:
                        b.Play(b.buttonPressedSound);
                        b.ShowSprite(b.buttonPressedSpriteId);
                        b.RecordAsTapped();
                        // A handler that found nothing to do now is answered with a shake and a soft sound.
                        var outer = TapRefusal.BeginTap();
                        var refused = false;
                        try { b.Send(b.ActionUp, b.itemNumber != 0 ? b.itemNumber : null); }
                        finally { refused = TapRefusal.EndTap(outer); }
                        if (refused) TapRefusal.Shake(b.GameObject);
                        b.ButtonUpEvent?.Invoke(b);
                        b.ButtonPressedEvent?.Invoke(b);
                        _step = Step.Done;
                        // A handler that hid the button ends the press at once: there is no pressed look to show.
                        if (b.GameObject.ActiveInHierarchy) return Yield(Wait.ForRealSeconds(b.pressedWaitTime));
                        break;
                    case Step.Done:
                        b.ShowSprite(b.buttonUpSpriteId);
                        b.buttonDown = false;
                        return End();
                    case Step.Scaling:
                        // The scale animation runs on real time, one frame at a time, and lands on its end exactly.
                        var clock = b.Runtime.Clock;
                        if (clock.RealTime - _scaleStart + 1e-6 < b.scaleTime)
                        {
                            var t = Math.Clamp((float)((clock.RealTime - _scaleStart) / b.scaleTime), 0f, 1f);
                            b.GameObject.LocalScale = b._defaultScale * (_scaleFrom + (_scaleTo - _scaleFrom) * t);
                            return Yield(Wait.Frame);
                        }
                        b.GameObject.LocalScale = b._defaultScale * _scaleTo;
                        _step = _afterScaling;
                        break;
                    default:
                        return End();
                }
            }
        }

        /// <summary>Animates the scale from one factor to another first (unless the button does not scale), then goes on.</summary>
        private void ScaleThen(float from, float to, Step next)
        {
            if (button.targetScale == 1f) { _step = next; return; }
            _scaleFrom = from;
            _scaleTo = to;
            _scaleStart = button.Runtime.Clock.RealTime;
            _afterScaling = next;
            _step = Step.Scaling;
        }

        private bool Yield(Wait wait)
        {
            Current = wait;
            return true;
        }

        private bool End()
        {
            _step = Step.Ended;
            InUse = false;
            return false;
        }

        public void Dispose() => End();

        public void Reset() => throw new NotSupportedException();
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

    private void Send(string operation, int? argument)
    {
        if (targetObject == null || operation.Length == 0) return;
        if (targetObject.SendMessage(operation, argument) == 0)
            Runtime.Log.Write($"SpriteButton {GameObject.Path}: no operation '{operation}' on {targetObject.Path}");
    }
}
