using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// Serving at the counter: a tapped plate, tray or glass sends its item to the waiting order it
/// fits, flown there and marked served when it arrives, or throws it away in bin mode. An item on
/// its way, and the order place it goes to, are taken until it has arrived: a second tap must not
/// send the same item to a second order, nor a second item to the same place.
/// </summary>
internal sealed class Serving(ServingCounter counter)
{
    // Room made with the scene, so the first serving allocates nothing.
    private readonly HashSet<GameObject> _flying = new(8);
    private readonly HashSet<string> _awaited = new(12, StringComparer.Ordinal);
    private bool _binMode;
    private Vector3 _binRest = Vector3.One;

    public bool BinMode => _binMode;

    public bool IsFlying(GameObject item) => _flying.Contains(item);

    public bool IsAwaited(string orderPlace) => _awaited.Contains(orderPlace);

    /// <summary>The level starts out of bin mode; the bin button's size at rest is kept for its pulse.</summary>
    public void Start()
    {
        _binMode = false;
        if (BinButton() is { } bin) _binRest = bin.LocalScale;
    }

    /// <summary>Serves or bins the holder's item; false when there is nothing to serve or bin.</summary>
    public bool ServeOrBin(GameObject holder)
    {
        if (holder.ChildCount == 0) return false;
        var item = holder.GetChild(0);
        if (_flying.Contains(item)) return false;
        var helper = Helper.In(counter.Runtime);
        helper?.SetParticlePosition("p_plate", holder.Name);
        helper?.PlayParticle("p_plate", 0);
        // An empty holder still carries the picture of what it last held (a served tray keeps
        // "fries" at scale 0): a tap on it must not serve or bin that again.
        if (item.LocalScale.X <= 0) return false;
        var glass = GlassMachine.IsFull(item);
        // A glass that is still filling is the glass itself, not a drink: there is nothing to
        // throw away, and binning it would leave the slot empty with no refill to come.
        if (_binMode && counter.Drink.Contains(item) && !glass) return false;

        if (SceneParts.Require<CharacterManager>(counter) is not { } customers) return false;
        // Each tap chooses afresh, so an item that fits no order never flies to a place chosen for an earlier one.
        var place = customers.OrderPlaceFor(SceneParts.SpriteName(item));

        if (!_binMode)
        {
            // While the order's bubble is still closed nothing is served, and a full glass stays full.
            if (place?.Parent?.Parent is not { } bubble || bubble.LocalScale.X <= 0) return false;
            Fly(item, place.Name, place);
            SceneParts.PlaySound(counter.Runtime, "s_serve");
            SceneParts.PlaySound(counter.Runtime, "s_serve_move");
            if (glass) counter.Refill(item);
            return true;
        }

        Bin(item);
        if (glass) counter.Refill(item);
        return true;
    }

    /// <summary>
    /// Throws the item away in bin mode: it goes from its holder (plate, tray, glass or grill) at
    /// once, with the bin's puff and sound. On the Relaxed pace the bin takes one thing: the next
    /// tap serves again, as a child expects.
    /// </summary>
    public void Bin(GameObject item)
    {
        Helper.In(counter.Runtime)?.PlayParticle("p_bin", 0.2f);
        GrillToPlate.Hide(item);
        SceneParts.PlaySound(counter.Runtime, "s_bin");
        if (LevelPace.Current(counter.Store) == Pace.Relaxed) SetBinMode(false);
    }

    /// <summary>Flies the item through "CurvePoint" to the order place and back, hidden, onto its holder.</summary>
    public void Fly(GameObject item, string target, GameObject? place)
    {
        if (item.Parent?.GetComponent<SpriteRenderer>() is { } holderSprite) holderSprite.Visible = true;
        var curve = counter.Find("CurvePoint")?.LocalPosition ?? Vector3.Zero;
        var placePos = place?.Position ?? item.Position;
        // Where the item rests on its holder (where a hop still in the air lands): it is put back there.
        if (!counter.Runtime.Tweens.TryGetLandingOfJump(item, out var rest)) rest = item.LocalPosition;
        var flight = item.Sequence()
            .Append(item.MoveXY(curve.X, curve.Y, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(item.MoveXY(placePos.X, placePos.Y, 0.3f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            // Back on its holder, hidden: the holder is empty again.
            .Append(item.LocalMoveTo(rest, 0f).SetEase(Ease.Linear))
            .AppendInterval(0.01f)
            .Append(item.ScaleXY(0, 0, 0f).SetEase(Ease.Linear));
        if (place != null) flight.AppendInterval(0.02f).Append(place.ScaleXY(0, 0, 0f).SetEase(Ease.Linear));
        _flying.Add(item);
        _awaited.Add(target);
        counter.StartRoutine(Landing(item));
        counter.StartRoutine(Arrival(target));
    }

    /// <summary>The served item has landed 0.43 seconds after the tap: it can be tapped again.</summary>
    private IEnumerator<Wait> Landing(GameObject item) =>
        counter.Runtime.Scheduler.After(0.43f, static s => s.Serving._flying.Remove(s.Item), (Serving: this, Item: item));

    /// <summary>The order place is marked served once the item has arrived, 0.46 seconds after the tap.</summary>
    public IEnumerator<Wait> Arrival(string target) =>
        counter.Runtime.Scheduler.After(0.46f, static s => s.Serving.Arrived(s.Target), (Serving: this, Target: target));

    private void Arrived(string target)
    {
        _awaited.Remove(target);
        var place = counter.Find(target);
        place?.ScaleXY(1, 1, 0.1f).SetEase(Ease.InOutBack);
        counter.Find("p_match")?.GetComponent<ParticleEmitter>()?.Play();
        SceneParts.PlaySound(counter.Runtime, "s_match");
        Helper.In(counter.Runtime)?.SetParticlePosition("p_match", target);
        if (place != null) SceneParts.SetSprite(place, counter.orderMatch);
        counter.FindObjectOfType<CharacterManager>()?.CheckOrderComplete();
    }

    /// <summary>Bin mode on or off. While it is on, the closed bin ("BinBtn") gives way to the open one under it, which pulses.</summary>
    public void SetBinMode(bool on)
    {
        _binMode = on;
        if (counter.Find("BinBtn")?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Visible = !on;
        if (BinButton() is not { } button) return;
        if (on) BinLook.Pulse(button, _binRest);
        else BinLook.Still(button, _binRest);
    }

    /// <summary>The bin button: the parent of the closed bin "BinBtn".</summary>
    private GameObject? BinButton() => counter.Find("BinBtn")?.Parent;
}
