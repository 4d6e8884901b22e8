using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The video offers of the pizza kitchen: places (fries places, glasses, plates, ovens) covered by
/// an offer with a video badge. Touching an offer plays a rewarded video; when the video ran to its
/// end the place of the offer that opened it is unlocked for good under the offer's name. While a
/// video shows, another offer's touch (a second finger) plays none and is refused. Four places are
/// free from the first visit on. The offers listen to the advertising SDK exactly while this
/// component is enabled.
/// </summary>
public sealed class OfferWall : Component
{
    /// <summary>Far outside the view: where an offer goes once its place is unlocked.</summary>
    public static readonly Vector3 Away = new(2000f, 2000f, 0f);

    /// <summary>The offers in the order they are checked, with the place whose button opens with them.</summary>
    public static readonly IReadOnlyList<(string Offer, string? Button)> Offers = new (string, string?)[]
    {
        (StoredKeys.PizzaOffers.Chips3, null),
        (StoredKeys.PizzaOffers.Chips2, null),
        (StoredKeys.PizzaOffers.Drink2, "drink2"),
        (StoredKeys.PizzaOffers.Drink1, "drink1"),
        (StoredKeys.PizzaOffers.Plate3, "plate3"),
        (StoredKeys.PizzaOffers.Plate2, "plate2"),
        (StoredKeys.PizzaOffers.Oven2, null),
        (StoredKeys.PizzaOffers.Oven3, null),
    };

    private IAdsSdk? _listening;
    // The offer whose video was asked for: its reward unlocks this one, whatever was touched since.
    private string? _watched;

    protected override void Awake()
    {
        new Progress(Store).GiveFreeOffers();
        CheckLocks();
        Ads()?.RequestRewarded();
    }

    protected override void OnEnable()
    {
        _listening = AdsSdk.Current;
        if (_listening == null) return;
        _listening.RewardedVideoLoaded += OnLoaded;
        _listening.RewardedVideoReceivedReward += OnReward;
    }

    protected override void OnDisable()
    {
        if (_listening == null) return;
        _listening.RewardedVideoLoaded -= OnLoaded;
        _listening.RewardedVideoReceivedReward -= OnReward;
        _listening = null;
    }

    private void OnLoaded(string adUnit) => OnRewardedVideoLoaded();
    private void OnReward(string adUnit, string label, float amount) => RewardedVideoCompleted();

    /// <summary>Every unlocked place: its button works and its offer goes away.</summary>
    public void CheckLocks()
    {
        var progress = new Progress(Store);
        foreach (var (offer, button) in Offers)
        {
            if (!progress.IsOfferUnlocked(offer)) continue;
            if (button != null && Find(button)?.GetComponent<SpriteButton>() is { } b) b.Enabled = true;
            if (Find(offer) is { } o) o.Position = Away;
        }
    }

    /// <summary>
    /// Bound to every offer; the touch has already recorded which offer it was. False (the offer
    /// shakes its head) while a video shows already, or with no ads to show one.
    /// </summary>
    public bool ShowRewardedVideo()
    {
        var touched = GetName.ObjName;
        if (!IsOffer(touched) || Ads() is not { } ads || ads.Sdk is not { IsShowingRewardedVideo: false }) return false;
        _watched = touched;
        ads.ShowRewarded();
        return true;
    }

    /// <summary>The reward unlocks the offer whose video it was, once.</summary>
    public void RewardedVideoCompleted()
    {
        if (_watched is not { } offer) return;
        _watched = null;
        new Progress(Store).UnlockOffer(offer);
        CheckLocks();
        Ads()?.RequestRewarded();
    }

    private static bool IsOffer(string name)
    {
        foreach (var (offer, _) in Offers)
            if (offer == name) return true;
        return false;
    }

    public void OnRewardedVideoLoaded() { }

    private Mediation? Ads()
    {
        if (Mediation.Instance is { } ads) return ads;
        Runtime.Log.Write("Mediation Instance Not Found !");
        return null;
    }
}
