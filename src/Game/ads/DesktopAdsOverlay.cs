using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Ads;

/// <summary>
/// Draws the desktop stand-in ads on its own screen canvas, above every scene and kept across
/// scene loads: banners, the covering interstitial, the rewarded video with its countdown, the
/// consent dialog and the one-button alert. Built from engine UI objects, so it runs the same
/// with or without a window. Countdowns run on real time, so a paused game does not stop them.
/// Banners stand on a canvas of their own below the grown-ups' gate (whose cover dims them), and
/// a banner is drawn only while nothing that takes a touch lies under it.
/// </summary>
public sealed class DesktopAdsOverlay : Component
{
    public const string RootName = "AdsOverlay";
    public const int CanvasOrder = 1000;
    public const string BannersRootName = "AdsBanners";
    /// <summary>Above every scene's canvas, below the grown-ups' gate.</summary>
    public const int BannersCanvasOrder = ParentalGate.CanvasOrder - 50;
    public static readonly Vector2 BannerSize = new(468, 64);

    private readonly Dictionary<string, GameObject> _banners = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bannersShown = new(StringComparer.Ordinal);
    private GameObject? _bannersRoot;
    private GameObject? _interstitial;
    private GameObject? _rewarded;
    private GameObject? _consent;
    private GameObject? _alert;
    private Routine? _countdown;
    private string _rewardedUnit = "";

    /// <summary>A rewarded video of this ad unit ran to its end.</summary>
    public event Action<string>? RewardCompleted;
    /// <summary>The player answered the consent dialog: true for yes.</summary>
    public event Action<bool>? ConsentAnswered;

    public static DesktopAdsOverlay Create(Runtime runtime)
    {
        var root = runtime.CreateObject(RootName);
        runtime.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        return root.AddComponent<DesktopAdsOverlay>();
    }

    public bool IsShowingInterstitial => _interstitial is { ActiveSelf: true };
    public bool IsShowingRewardedVideo => _rewarded is { ActiveSelf: true };
    public bool IsShowingConsentDialog => _consent is { ActiveSelf: true };
    public bool IsShowingAlert => _alert is { ActiveSelf: true };
    public GameObject? BannerOf(string adUnit) => _banners.GetValueOrDefault(adUnit);

    /// <summary>Whether the unit's banner is asked to be shown (it is drawn only where it covers nothing a player touches).</summary>
    public bool IsBannerShown(string adUnit) => _bannersShown.Contains(adUnit);

    // ---- banners ----

    /// <summary>Creates the unit's banner at the position (moving it there if it exists) and shows it.</summary>
    public void PlaceBanner(string adUnit, BannerPosition position)
    {
        if (!_banners.TryGetValue(adUnit, out var banner))
        {
            banner = Image(BannersRoot(), "Banner " + adUnit, "panel", BannerSize, Vector2.Zero, 10);
            // A stand-in banner never takes a press meant for the game below it.
            banner.GetComponent<UIImage>()!.RaycastTarget = false;
            Image(banner, "Icon", "logo", new Vector2(110, 52), new Vector2(-165, 0), 11).GetComponent<UIImage>()!.RaycastTarget = false;
            Text(banner, "Label", "Your ad here", 28, new Vector2(55, 0), new Vector2(320, 50), 12);
            _banners[adUnit] = banner;
        }
        banner.LocalPosition = new Vector3(BannerCentre(position), 0);
        _bannersShown.Add(adUnit);
        KeepClear(banner, shown: true);
    }

    public void SetBannerShown(string adUnit, bool shown)
    {
        if (!_banners.TryGetValue(adUnit, out var banner)) return;
        if (shown) _bannersShown.Add(adUnit);
        else _bannersShown.Remove(adUnit);
        KeepClear(banner, shown);
    }

    public void RemoveBanner(string adUnit)
    {
        _bannersShown.Remove(adUnit);
        if (!_banners.Remove(adUnit, out var banner)) return;
        banner.SetActive(false);
        Runtime.Destroy(banner);
    }

    // A banner never hides a button or a touch area of the screen below it: it stands aside
    // (hidden) while one is there, and comes back when the screen has room for it.
    private void KeepClear(GameObject banner, bool shown)
    {
        var centre = new Vector2(banner.LocalPosition.X + 640, 360 - banner.LocalPosition.Y);
        var clear = shown && !Runtime.TouchAreaWithin(centre - BannerSize / 2, centre + BannerSize / 2, BannersCanvasOrder);
        if (banner.ActiveSelf != clear) banner.SetActive(clear);
    }

    private GameObject BannersRoot()
    {
        if (_bannersRoot is { IsDestroyed: false }) return _bannersRoot;
        _bannersRoot = Runtime.CreateObject(BannersRootName);
        Runtime.DontDestroyOnLoad(_bannersRoot);
        _bannersRoot.AddComponent<Canvas>().SortingOrder = BannersCanvasOrder;
        return _bannersRoot;
    }

    protected override void OnDestroy()
    {
        if (_bannersRoot is { IsDestroyed: false } root) Runtime.Destroy(root);
    }

    /// <summary>The banner's centre on the canvas (pixels, origin at the centre, y up), a small margin from the edges.</summary>
    public static Vector2 BannerCentre(BannerPosition position)
    {
        const float margin = 6;
        var x = (1280 - BannerSize.X) / 2 - margin;
        var y = (720 - BannerSize.Y) / 2 - margin;
        return position switch
        {
            BannerPosition.TopLeft => new(-x, y),
            BannerPosition.TopCenter => new(0, y),
            BannerPosition.TopRight => new(x, y),
            BannerPosition.Centered => Vector2.Zero,
            BannerPosition.BottomLeft => new(-x, -y),
            BannerPosition.BottomCenter => new(0, -y),
            BannerPosition.BottomRight => new(x, -y),
            _ => new(0, y),
        };
    }

    // ---- interstitial ----

    /// <summary>Seconds the house-ad interstitial stays before it closes itself.</summary>
    public const float InterstitialSeconds = 5f;

    private Routine? _interstitialTimer;

    /// <summary>Seconds left before the interstitial closes itself (0 when none is shown).</summary>
    public float InterstitialSecondsLeft { get; private set; }

    public void ShowInterstitial(string adUnit)
    {
        if (_interstitial == null)
        {
            _interstitial = Cover("Interstitial", 100);
            Image(_interstitial, "Card", "panel", new Vector2(900, 560), Vector2.Zero, 101);
            Image(_interstitial, "Logo", "logo", new Vector2(520, 240), new Vector2(0, 90), 102).GetComponent<UIImage>()!.RaycastTarget = false;
            Text(_interstitial, "Title", "Advertisement", 56, new Vector2(0, -80), new Vector2(800, 80), 103);
            Text(_interstitial, "Hint", "Back to the game in a moment", 32, new Vector2(0, -160), new Vector2(800, 60), 103);
            Button(_interstitial, "Close", "btn_close", new Vector2(120, 120), new Vector2(420, 250), 104, CloseInterstitial);
            // The ring empties as the seconds run out; the number in it counts down.
            var ring = UiBuilder.Picture(_interstitial, "CountdownRing", "clock_ring", new Vector2(150, 150), new Vector2(-400, 250), 104).GetComponent<UIImage>()!;
            ring.FillMethod = FillMethod.Radial360;
            Text(_interstitial, "CountdownNumber", "", 56, new Vector2(-400, 246), new Vector2(120, 80), 105);
        }
        StopRoutine(_interstitialTimer);
        _interstitial.SetActive(true);
        HoldGame();
        _interstitialTimer = StartRoutine(CloseInterstitialSoon());
    }

    public void CloseInterstitial()
    {
        StopRoutine(_interstitialTimer);
        _interstitialTimer = null;
        InterstitialSecondsLeft = 0;
        _interstitial?.SetActive(false);
        HoldGame();
    }

    // Real time: the game is held behind the ad, and a child must never need to find the X.
    private IEnumerator<Wait> CloseInterstitialSoon()
    {
        var ring = _interstitial!.FindChild("CountdownRing")!.GetComponent<UIImage>()!;
        var number = _interstitial.FindChild("CountdownNumber")!.GetComponent<UIText>()!;
        var endsAt = Time.RealTime + InterstitialSeconds;
        while (true)
        {
            InterstitialSecondsLeft = (float)Math.Max(0, endsAt - Time.RealTime);
            ring.FillAmount = InterstitialSecondsLeft / InterstitialSeconds;
            number.Text = ((int)MathF.Ceiling(InterstitialSecondsLeft)).ToString(CultureInfo.InvariantCulture);
            if (InterstitialSecondsLeft <= 0) break;
            yield return Wait.Frame;
        }
        _interstitialTimer = null;
        CloseInterstitial();
    }

    protected override void Update()
    {
        foreach (var (unit, banner) in _banners) KeepClear(banner, _bannersShown.Contains(unit));
    }

    // A full-screen ad holds the game behind it, as a phone does when an ad takes the screen:
    // customers must not lose patience while a child looks for the X. Each cover holds the game
    // while it shows and lets go of its own hold only, so a pause taken meanwhile stays.
    private void HoldGame()
    {
        HoldWhileShown(_interstitial);
        HoldWhileShown(_rewarded);
    }

    private void HoldWhileShown(GameObject? cover)
    {
        if (cover == null) return;
        if (cover.ActiveSelf) Time.Hold(cover);
        else Time.Release(cover);
    }

    // ---- rewarded video ----

    /// <summary>Seconds the rewarded video stays on "Reward earned!" before it closes itself.</summary>
    public const float RewardShownSeconds = 2f;

    public void ShowRewardedVideo(string adUnit, float seconds)
    {
        if (_rewarded == null)
        {
            _rewarded = Cover("RewardedVideo", 200);
            Image(_rewarded, "Card", "panel", new Vector2(900, 560), Vector2.Zero, 201);
            // The same video badge that covers the place the child touched.
            Image(_rewarded, "Badge", "offer_video", new Vector2(200, 200), new Vector2(0, 110), 202).GetComponent<UIImage>()!.RaycastTarget = false;
            Text(_rewarded, "Title", "Video", 56, new Vector2(0, -20), new Vector2(800, 80), 203);
            Text(_rewarded, "Countdown", "", 64, new Vector2(0, -130), new Vector2(800, 90), 203);
            Button(_rewarded, "Close", "btn_close", new Vector2(120, 120), new Vector2(420, 250), 204, CloseRewardedVideo);
        }
        StopRoutine(_countdown);
        _rewardedUnit = adUnit;
        _rewarded.SetActive(true);
        HoldGame();
        _countdown = StartRoutine(Countdown(seconds));
    }

    /// <summary>Closing before the countdown ends gives no reward.</summary>
    public void CloseRewardedVideo()
    {
        StopRoutine(_countdown);
        _countdown = null;
        _rewarded?.SetActive(false);
        HoldGame();
    }

    private IEnumerator<Wait> Countdown(float seconds)
    {
        var label = _rewarded!.FindChild("Countdown")!.GetComponent<UIText>()!;
        for (var left = (int)MathF.Ceiling(seconds); left > 0; left--)
        {
            label.Text = left.ToString(CultureInfo.InvariantCulture);
            var step = Math.Min(1f, seconds - (MathF.Ceiling(seconds) - left));
            yield return Wait.ForRealSeconds(step);
        }
        label.Text = "Reward earned!";
        RewardCompleted?.Invoke(_rewardedUnit);
        // As the interstitial does, the video goes by itself: a child must never need to find the X.
        yield return Wait.ForRealSeconds(RewardShownSeconds);
        _countdown = null;
        CloseRewardedVideo();
    }

    // ---- consent dialog and alert ----

    public void ShowConsentDialog(bool? gdprApplies, ConsentStatus status)
    {
        if (_consent == null)
        {
            _consent = Cover("ConsentDialog", 300);
            Image(_consent, "Card", "consent_panel", new Vector2(860, 600), Vector2.Zero, 301);
            Text(_consent, "Title", "Ads and your privacy", 44, new Vector2(0, 150), new Vector2(760, 70), 302);
            Text(_consent, "Applies", "", 30, new Vector2(0, 70), new Vector2(760, 50), 302);
            Text(_consent, "Status", "", 30, new Vector2(0, 20), new Vector2(760, 50), 302);
            WideButton(_consent, "Yes", "Yes, personal ads", new Vector2(-200, -170), 303, () => Answer(true));
            WideButton(_consent, "No", "No thanks", new Vector2(200, -170), 303, () => Answer(false));
        }
        _consent.FindChild("Applies")!.GetComponent<UIText>()!.Text =
            "GDPR applies: " + (gdprApplies switch { true => "yes", false => "no", null => "not known yet" });
        _consent.FindChild("Status")!.GetComponent<UIText>()!.Text = "Consent: " + status;
        _consent.SetActive(true);
    }

    private void Answer(bool consented)
    {
        _consent?.SetActive(false);
        ConsentAnswered?.Invoke(consented);
    }

    public void ShowAlert(string title, string message, string button)
    {
        if (_alert == null)
        {
            _alert = Cover("NativeAlert", 400);
            Image(_alert, "Card", "panel", new Vector2(700, 400), Vector2.Zero, 401);
            Text(_alert, "Title", "", 44, new Vector2(0, 110), new Vector2(640, 70), 402);
            Text(_alert, "Message", "", 32, new Vector2(0, 20), new Vector2(640, 90), 402);
            WideButton(_alert, "Button", "", new Vector2(0, -110), 403, () => _alert!.SetActive(false));
        }
        _alert.FindChild("Title")!.GetComponent<UIText>()!.Text = title;
        _alert.FindChild("Message")!.GetComponent<UIText>()!.Text = message;
        _alert.FindChild("Button/Label")!.GetComponent<UIText>()!.Text = button;
        _alert.SetActive(true);
    }

    // ---- building blocks ----

    private GameObject Cover(string name, int order) => UiBuilder.Cover(GameObject, name, order);

    private static GameObject Image(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order) =>
        UiBuilder.Image(parent, name, sprite, size, at, order);

    private static GameObject Text(GameObject parent, string name, string text, float fontSize, Vector2 at, Vector2 size, int order) =>
        UiBuilder.Text(parent, name, text, fontSize, at, size, order);

    private static GameObject Button(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, int order, Action onClick) =>
        UiBuilder.Button(parent, name, sprite, size, at, order, onClick);

    private static GameObject WideButton(GameObject parent, string name, string label, Vector2 at, int order, Action onClick) =>
        UiBuilder.WideButton(parent, name, label, at, order, onClick);
}
