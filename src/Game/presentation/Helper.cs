using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The scene's toolkit of small presentation steps called by object name: sounds and particle
/// effects after a delay, move, scale and rotate tweens, draw order, transparency, touch areas and
/// active flags, the drag handle and pulse effect, and the web links. Each scene has one, reached
/// through <see cref="Instance"/>.
///
/// A delayed action is a routine on the helper's own object: it waits its seconds of game time,
/// then looks its object up by name (active objects only) and does its one step. The routines die
/// with the helper's object, so a scene change drops whatever is still pending.
/// </summary>
public sealed class Helper : Component
{
    /// <summary>Curves for the rotation tweens, by their standard names.</summary>
    public enum easeType
    {
        linear = 0,
        easeInElastic = 1,
        easeOutElastic = 2,
        easeInOutElastic = 3,
        easeInBack = 4,
        easeOutBack = 5,
        easeInOutBack = 6,
        easeInBounce = 7,
        easeOutBounce = 8,
        easeInOutBounce = 9,
    }

    /// <summary>Repetition of the rotation tweens. Mind the order: loop is 0 and none is 1.</summary>
    public enum loopType
    {
        loop = 0,
        none = 1,
        pingPong = 2,
    }

    /// <summary>The helper of the current scene.</summary>
    public static Helper? Instance;

    /// <summary>The scene's presentation helper; a missing one is reported, not fatal.</summary>
    public static Helper? In(Runtime runtime)
    {
        if (Instance is { IsDestroyed: false } h) return h;
        runtime.Log.Write("no Helper in this scene: its sound or effect is skipped");
        return null;
    }

    /// <summary>The game's store page.</summary>
    public string RateLink = "https://littlediner.example/app";
    /// <summary>The privacy policy page.</summary>
    public string PolicyLink = "https://littlediner.example/privacy";
    /// <summary>The maker's page with the other games.</summary>
    public string MoreGameLink = "https://littlediner.example/games";

    protected override void Awake()
    {
        // A helper left over from an earlier scene is replaced; a second one in the same scene is not.
        if (Instance == null || Instance.IsDestroyed || Instance.GameObject.IsDestroyed) Instance = this;
    }

    // ---- delayed actions ----

    // Each action is a static step given its object and the one number or flag it was asked with,
    // so asking for one allocates nothing (the step objects are the scheduler's).

    /// <summary>Plays the sound object after the delay, unless it is already playing.</summary>
    public void PlaySound(string s_name, float s_time) => After(s_time, s_name, nameof(PlaySound), static (h, o, _) =>
    {
        if (h.Need<AudioSource>(o, nameof(PlaySound)) is { } source && !source.IsPlaying) source.Play();
    });

    public void StopSound(string s_name, float s_time) => After(s_time, s_name, nameof(StopSound), static (h, o, _) =>
        h.Need<AudioSource>(o, nameof(StopSound))?.Stop());

    public void PlayParticle(string p_name, float p_time) => After(p_time, p_name, nameof(PlayParticle), static (h, o, _) =>
        h.ForEachEmitter(o, nameof(PlayParticle), static e => e.Play()));

    public void StopParticle(string p_name, float p_time) => After(p_time, p_name, nameof(StopParticle), static (h, o, _) =>
        h.ForEachEmitter(o, nameof(StopParticle), static e => e.Stop()));

    public void SetSortingOrder(string s_name, int SortingOrder, float s_time) => After(s_time, s_name, nameof(SetSortingOrder), static (h, o, given) =>
    {
        if (h.Need<SpriteRenderer>(o, nameof(SetSortingOrder)) is { } sprite) sprite.SortingOrder = given.Number;
    }, new Given(Number: SortingOrder));

    /// <summary>Makes the sprite white at the given transparency (any earlier tint is replaced).</summary>
    public void SetAlphaColor(string name, float time, float alpha) => After(time, name, nameof(SetAlphaColor), static (_, o, given) =>
        Tint.Set(o, new Color4(1, 1, 1, given.Amount)), new Given(Amount: alpha));

    public void enable_disable_collider(string name, bool flag, float time) => After(time, name, nameof(enable_disable_collider), static (h, o, given) =>
    {
        if (h.Need<BoxCollider>(o, nameof(enable_disable_collider)) is { } box) box.Enabled = given.Flag;
    }, new Given(Flag: flag));

    /// <summary>
    /// Sets the active flag of the object itself (not looked up by name, so it can wake an inactive one).
    /// The returned routine lets the caller call the change off while it is still waiting.
    /// </summary>
    public Routine enable_disable_objects(GameObject go, bool flag, float time) =>
        StartRoutine(Runtime.Scheduler.After(time, static s => s.Helper.SetActiveNow(s.Object, s.Flag), (Helper: this, Object: go, Flag: flag)));

    private void SetActiveNow(GameObject? go, bool flag)
    {
        if (go == null || go.IsDestroyed) Runtime.Log.Write($"Helper: the object for enable_disable_objects is gone");
        else go.SetActive(flag);
    }

    public void AddScaleBtn(string name, float time) => After(time, name, nameof(AddScaleBtn), static (_, o, _) => o.AddComponent<ScaleBtnEffect>());

    public void AddDrag(string name, float time) => After(time, name, nameof(AddDrag), static (_, o, _) => o.AddComponent<Drag9>());

    // ---- immediate operations ----

    /// <summary>Switches the drawing of the sprite; the object stays active and touchable.</summary>
    public void SetMeshRenderer(string g_name, bool flag)
    {
        if (Lookup(g_name, nameof(SetMeshRenderer)) is { } o && Need<SpriteRenderer>(o, nameof(SetMeshRenderer)) is { } sprite)
            sprite.Visible = flag;
    }

    public void IndicationOn(string name)
    {
        if (Lookup(name, nameof(IndicationOn)) is { } o) o.LocalScale = new Vector3(1, 1, 0);
    }

    public void IndicationOff(string name)
    {
        if (Lookup(name, nameof(IndicationOff)) is { } o) o.LocalScale = Vector3.Zero;
    }

    /// <summary>Puts an effect where something happened.</summary>
    public void SetParticlePosition(string ObjectName, string TargetObjectName)
    {
        var o = Lookup(ObjectName, nameof(SetParticlePosition));
        var target = Lookup(TargetObjectName, nameof(SetParticlePosition));
        if (o != null && target != null) o.Position = target.Position;
    }

    // ---- tweens ----

    public void SetScale(string g_name, float scaleX, float scaleY, float time, float setDelay)
    {
        if (Lookup(g_name, nameof(SetScale)) is { } o)
            o.ScaleTo(new Vector3(scaleX, scaleY, 0), time).SetDelay(setDelay).SetEase(Ease.OutQuad);
    }

    public void MoveObjectX(string name, float posX, float time, float delay)
    {
        if (Lookup(name, nameof(MoveObjectX)) is { } o) o.LocalMoveX(posX, time).SetDelay(delay).SetEase(Ease.Linear);
    }

    public void MoveObjectY(string name, float posY, float time, float delay)
    {
        if (Lookup(name, nameof(MoveObjectY)) is { } o) o.LocalMoveY(posY, time).SetDelay(delay).SetEase(Ease.OutBack);
    }

    /// <summary>Moves to (x, y) in the parent's space; the local depth becomes 0.</summary>
    public void MoveObject(string name, float posX, float posY, float time, float delay)
    {
        if (Lookup(name, nameof(MoveObject)) is { } o)
            o.LocalMoveTo(new Vector3(posX, posY, 0), time).SetDelay(delay).SetEase(Ease.Linear);
    }

    /// <summary>Turns all three angles to the target, each the shorter way round.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, float rotationX, float rotationY, float rotationZ, float f_time)
    {
        if (Lookup(f_name, nameof(RotateFun)) is { } o)
            Shape(o.RotateTo(new Vector3(rotationX, rotationY, rotationZ), f_time, isLocal), easeType, loop);
    }

    /// <summary>Turns one axis ("x", "y" or "z") to an angle after a delay; the other angles stay.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, string rotationXYZ, float angleXYZ, float f_time, float delay)
    {
        var axis = AxisOf(rotationXYZ);
        if (axis < 0) return;
        if (Lookup(f_name, nameof(RotateFun)) is { } o)
            Shape(o.RotateAxisTo(axis, angleXYZ, f_time, isLocal), easeType, loop).SetDelay(delay);
    }

    /// <summary>As the one-axis turn, lasting <paramref name="speed"/> whole seconds, without delay.</summary>
    public void RotateFun(string f_name, bool isLocal, easeType easeType, loopType loop, string rotationXYZ, float angleXYZ, int speed) =>
        RotateFun(f_name, isLocal, easeType, loop, rotationXYZ, angleXYZ, (float)speed, 0f);

    // ---- web pages (bound to screen buttons) ----

    public bool CallBackPolicyLink() => ParentalGate.OpenWebPage(Runtime, PolicyLink);
    public bool CallBackMoreLink() => ParentalGate.OpenWebPage(Runtime, MoreGameLink);
    public bool CallBackRateLink() => ParentalGate.OpenWebPage(Runtime, RateLink);

    // ---- workings ----

    public static Ease ToEase(easeType e) => e switch
    {
        easeType.linear => Ease.Linear,
        easeType.easeInElastic => Ease.InElastic,
        easeType.easeOutElastic => Ease.OutElastic,
        easeType.easeInOutElastic => Ease.InOutElastic,
        easeType.easeInBack => Ease.InBack,
        easeType.easeOutBack => Ease.OutBack,
        easeType.easeInOutBack => Ease.InOutBack,
        easeType.easeInBounce => Ease.InBounce,
        easeType.easeOutBounce => Ease.OutBounce,
        easeType.easeInOutBounce => Ease.InOutBounce,
        _ => Ease.Linear,
    };

    private static Tween Shape(Tween tween, easeType ease, loopType loop)
    {
        tween.SetEase(ToEase(ease));
        return loop switch
        {
            loopType.loop => tween.SetLoops(-1, LoopType.Restart),
            loopType.pingPong => tween.SetLoops(-1, LoopType.PingPong),
            _ => tween,
        };
    }

    private int AxisOf(string axis)
    {
        switch (axis.Trim().ToLowerInvariant())
        {
            case "x": return 0;
            case "y": return 1;
            case "z": return 2;
            default:
                Runtime.Log.Write($"Helper: RotateFun has no axis '{axis}' (expected x, y or z)");
                return -1;
        }
    }

    /// <summary>The number, amount or flag a delayed action was asked with.</summary>
    private readonly record struct Given(int Number = 0, float Amount = 0, bool Flag = false);

    /// <summary>A delayed action: the wait, then the object looked up by name (now, not when it was asked for) and the step.</summary>
    private void After(float seconds, string objectName, string operation, Action<Helper, GameObject, Given> step, Given given = default) =>
        StartRoutine(Runtime.Scheduler.After(seconds, static s =>
        {
            if (s.Helper.Lookup(s.Name, s.Operation) is { } o) s.Step(s.Helper, o, s.Given);
        }, (Helper: this, Name: objectName, Operation: operation, Step: step, Given: given)));

    private GameObject? Lookup(string objectName, string operation)
    {
        var o = Runtime.Find(objectName);
        if (o == null) Runtime.Log.Write($"Helper: no active object '{objectName}' for {operation}");
        return o;
    }

    private T? Need<T>(GameObject o, string operation) where T : Component
    {
        var c = o.GetComponent<T>();
        if (c == null) Runtime.Log.Write($"Helper: '{o.Path}' has no {typeof(T).Name} for {operation}");
        return c;
    }

    /// <summary>An effect may be built of several emitters; all of them start and stop together.</summary>
    private void ForEachEmitter(GameObject o, string operation, Action<ParticleEmitter> act)
    {
        var found = false;
        void Walk(GameObject g)
        {
            // By index: a foreach over the read-only lists would allocate an enumerator.
            var components = g.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ParticleEmitter e && !e.IsDestroyed) { act(e); found = true; }
            var children = g.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf) Walk(children[i]);
        }
        Walk(o);
        if (!found) Runtime.Log.Write($"Helper: '{o.Path}' has no ParticleEmitter for {operation}");
    }
}
