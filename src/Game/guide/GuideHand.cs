using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Guide;

/// <summary>
/// On a child's first visit to a kitchen, a big pointing hand shows the next tap for the first
/// customer's order, step by step, as the kitchen's <see cref="NextTap"/> works it out from the
/// counter each frame: whatever the child does meanwhile, the hand points at what is useful now,
/// and hides while there is nothing to tap (a patty on the grill) or while it could only stand over
/// a glass or cup that a machine is still filling. After <see cref="IdleSeconds"/>
/// without a tap it pulses with a soft sound. It leaves once that order is served (a customer who
/// leaves unserved hands the guide to the next one), and the kitchen remembers it under
/// <see cref="StoredKeys.Guided"/>; the grown-ups' corner can bring it back.
///
/// The hand is a picture with no touch area, so it never takes a tap, and it changes nothing in the
/// kitchen: it only reads.
/// </summary>
public sealed class GuideHand : Component
{
    public const float IdleSeconds = 5f;
    public const string HintSound = "s_hint";
    public const string SpriteName = "guide_hand";

    // How far the finger pokes towards its target and back, and how long a poke takes.
    private const float Poke = 0.14f, PokeSeconds = 0.9f;
    private const float PulseScale = 1.15f, PulseSeconds = 0.3f;
    // What the hand would rather cover, where it must cover something: a holder with nothing on it is
    // no tap a child needs now; a dish is, later; a station button may be the very next tap. A glass or
    // cup being filled is kept off as a button is: a hand over it would seem to point at a drink not there to take.
    private const float EmptyHolderWeight = 0.05f, DishWeight = 0.5f, ButtonWeight = 1f, FillingWeight = 1f;

    private NextTap? _next;
    private Kitchen? _kitchen;
    private GameObject? _guided;
    private GameObject? _hand;
    private SpriteRenderer? _picture;
    private AudioSource? _sound;
    private GameObject? _complete, _failed;
    private HandSide _side;
    private float _idle, _shown, _scale = 1f;
    private bool _pulsing;
    private readonly List<GameObject> _controls = new(40);
    private readonly List<(WorldBox, float)> _boxes = new(40);

    /// <summary>What the hand points at now; null while it is hidden.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>The hand's picture object (a child of the scene's root, with no touch area).</summary>
    public GameObject? Hand => _hand;

    /// <summary>The side of its target the hand stands on now.</summary>
    public HandSide Side => _side;

    /// <summary>The customer whose order is being shown, once one waits.</summary>
    public GameObject? Guided => _guided;

    /// <summary>The guide is at work in this kitchen (its first visit, and the first order not yet served).</summary>
    public bool IsGuiding => _next != null;

    /// <summary>The hand shows now (pointing at <see cref="Target"/>).</summary>
    public bool Shows => _picture is { Visible: true };

    /// <summary>The hand's upright size in world units at its resting scale.</summary>
    public Vector2 Size => _picture?.Sprite?.Size ?? new Vector2(1.2f, 1.5f);

    protected override void Start()
    {
        _kitchen = Kitchens.ForScene(Runtime.ActiveSceneName);
        if (_kitchen == null || new Progress(Store).HasBeenGuided(_kitchen)) return;
        _next = NextTap.For(_kitchen, Runtime);
        if (_next == null) return;

        _hand = Runtime.CreateObject("GuidingHand");
        _picture = _hand.AddComponent<SpriteRenderer>();
        _picture.Sprite = Runtime.Sprites.Find(SpriteName);
        // Over the counter and its dishes, under the canvas (pause, result panels) that covers them.
        _picture.SortingOrder = 250;
        _picture.Visible = false;
        _sound = GameObject.AddComponent<AudioSource>();
        _sound.Clip = Runtime.Clip(HintSound);
        _complete = Find("LevelComplete");
        _failed = Find("LevelFailed");
        _next.Controls(_controls);
    }

    protected override void Update()
    {
        if (_next == null || _hand == null) return;
        if (Tapped()) _idle = 0;

        if (_guided != null && _next.IsServed(_guided))
        {
            Leave();
            return;
        }
        if (_guided == null || !_next.IsWaiting(_guided)) _guided = FirstWaiting(_next);

        var target = _guided == null || LevelOver() ? null : _next.Next(_guided);
        if (target == null || !target.ActiveInHierarchy || WorldBox.Of(target).IsEmpty)
        {
            Hide();
            return;
        }
        if (target != Target || !Shows) PointAt(target);
        // Where the hand could only stand over a glass or cup still filling, it waits until it is full.
        if (CoversFilling(target))
        {
            Hide();
            return;
        }
        Follow(target);

        _idle += Time.DeltaTime;
        if (_idle >= IdleSeconds)
        {
            _idle = 0;
            Pulse();
        }
    }

    private bool Tapped()
    {
        var input = Runtime.Input;
        if (input.MouseDown) return true;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].Phase == Engine.Input.TouchPhase.Began) return true;
        return false;
    }

    private bool LevelOver() => (_complete != null && _complete.LocalScale.X > 0.05f) || (_failed != null && _failed.LocalScale.X > 0.05f);

    /// <summary>The customer who came first of those waiting: the one with least patience left.</summary>
    private static GameObject? FirstWaiting(NextTap next)
    {
        GameObject? first = null;
        var customers = next.Customers;
        for (var i = 0; i < customers.Count; i++)
        {
            var c = customers[i];
            if (next.IsWaiting(c) && (first == null || next.Patience(c) < next.Patience(first))) first = c;
        }
        return first;
    }

    private void PointAt(GameObject target)
    {
        Target = target;
        _side = HandPlacement.Choose(WorldBox.AtRest(target), Size, HandPlacement.Gap + Poke, PulseScale, Screen(), ControlsBesides(target));
        _shown = 0;
        _picture!.Visible = true;
    }

    /// <summary>Keeps the fingertip just off the target's edge, poking gently towards it.</summary>
    private void Follow(GameObject target)
    {
        _shown += Time.DeltaTime;
        // The finger rests while the hand pulses, so the grown hand still keeps off the target's neighbours.
        var poke = _pulsing ? 0 : Poke * (1 + MathF.Cos(MathF.Tau * _shown / PokeSeconds)) / 2;
        var box = HandPlacement.Box(WorldBox.AtRest(target), _side, Size * _scale, HandPlacement.Gap + poke);
        _hand!.Position = new Vector3(box.Centre, target.Position.Z);
        _hand.LocalEulerAngles = new Vector3(0, 0, HandPlacement.Angle(_side));
        _hand.LocalScale = new Vector3(_scale, _scale, 1);
    }

    // A soft nudge: the hand grows and shrinks back twice, with the hint sound.
    private void Pulse()
    {
        _sound?.Play();
        StartRoutine(Pulsing());
    }

    private IEnumerator<Engine.Scheduling.Wait> Pulsing()
    {
        _pulsing = true;
        for (var t = 0f; t < 2 * PulseSeconds * 2; t += Time.DeltaTime)
        {
            _scale = 1 + (PulseScale - 1) * MathF.Abs(MathF.Sin(MathF.PI * t / (2 * PulseSeconds)));
            yield return Engine.Scheduling.Wait.Frame;
        }
        _scale = 1;
        _pulsing = false;
    }

    private void Hide()
    {
        Target = null;
        if (_picture != null) _picture.Visible = false;
    }

    /// <summary>The guided order is served: the hand goes, and this kitchen will not show it again.</summary>
    private void Leave()
    {
        new Progress(Store).MarkGuided(_kitchen!);
        Hide();
        _next = null;
        if (_hand != null) Runtime.Destroy(_hand);
        _hand = null;
    }

    private WorldBox Screen()
    {
        var cam = Runtime.MainCamera;
        var half = cam == null ? new Vector2(Engine.Rendering.Camera.ScreenWidth, Engine.Rendering.Camera.ScreenHeight) / 144f
            : new Vector2(Engine.Rendering.Camera.ScreenWidth, Engine.Rendering.Camera.ScreenHeight) * cam.UnitsPerPixel / 2;
        var centre = cam == null ? Vector2.Zero : new Vector2(cam.GameObject.Position.X, cam.GameObject.Position.Y);
        return new WorldBox(centre, half);
    }

    /// <summary>
    /// The boxes of the kitchen's controls other than the target and what holds it or lies on it,
    /// weighed by how much a child needs them now. A holder is told by the item it holds (its first
    /// child); a button holds none.
    /// </summary>
    private List<(WorldBox, float)> ControlsBesides(GameObject target)
    {
        _boxes.Clear();
        foreach (var control in _controls)
        {
            if (!control.ActiveInHierarchy || Related(control, target)) continue;
            var box = WorldBox.Of(control);
            if (box.IsEmpty) continue;
            var weight = _next!.IsFilling(control) ? FillingWeight
                : control.ChildCount == 0 ? ButtonWeight
                : control.GetChild(0).LocalScale.X <= 0.05f ? EmptyHolderWeight : DishWeight;
            _boxes.Add((box, weight));
        }
        return _boxes;
    }

    private bool CoversFilling(GameObject target)
    {
        var swept = HandPlacement.Swept(WorldBox.AtRest(target), _side, Size, HandPlacement.Gap + Poke, PulseScale);
        foreach (var control in _controls)
            if (control.ActiveInHierarchy && !Related(control, target) && _next!.IsFilling(control) && WorldBox.Of(control).Overlap(swept) > 0) return true;
        return false;
    }

    private static bool Related(GameObject a, GameObject b)
    {
        for (var o = a; o != null; o = o.Parent) if (o == b) return true;
        for (var o = b; o != null; o = o.Parent) if (o == a) return true;
        return false;
    }
}
