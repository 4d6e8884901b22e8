/*
 * Drives the game's real scene files on a headless host, from the splash to a kitchen. A test
 * first sets stored values and shared play state, then loads a scene, steps time, taps objects by
 * name, and reads back the active scene, recorded ad calls, audio or log. That order matters: a
 * splash loaded without stored consent waits on its panel. Timed checks sit on either side of a
 * limit, so one frame more or less does not decide them. SeededMenu is a second environment inside
 * the class, for the check that varies the random seed.
 */
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The splash with its consent panel, the main menu, the loading screen and the music, on the real scenes.</summary>
public sealed class StartUpTests : AdsTest
{
    /// <summary>
    /// Looks the bar up again on each read, so it serves both the splash and the kitchen's loading
    /// screen. The scale runs from 0 to 1 as the wait passes.
    /// </summary>
    private float LoadBar => Find("load").LocalScale.X;

    [Fact]
    public void First_launch_holds_on_the_consent_panel_until_a_grown_up_accepts_then_reaches_the_menu_4_seconds_later()
    {
        Load("Splash");
        // Ten seconds is well past the 4 s wait, so a bar still at 0 proves that the count has not
        // begun while the panel is open.
        Run(10);
        Assert.Equal("Splash", Runtime.ActiveSceneName);
        Assert.True(Find("Consent").ActiveSelf);
        Assert.Equal(0, LoadBar);

        Tap("AcceptButton");
        Assert.Equal(0, Runtime.Store.GetInt("consent")); // a tap alone is not a grown-up's answer
        Assert.True(Find("Consent").ActiveSelf);
        PassGate();
        Assert.Equal(1, Runtime.Store.GetInt("consent"));
        Assert.Null(Runtime.Find("Consent"));
        Run(2);
        Assert.InRange(LoadBar, 0.45f, 0.55f); // linear over 4 s
        // 2 + 1.9 = 3.9 s after consent is still the splash; the next 0.2 s crosses 4 s and must
        // change the scene.
        Run(1.9f);
        Assert.Equal("Splash", Runtime.ActiveSceneName);
        Run(0.2f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_later_launch_skips_the_panel()
    {
        // Consent has to be stored before the load, since one frame later the panel must already
        // be gone.
        Runtime.Store.SetInt("consent", 1);
        Load("Splash");
        Frame();
        Assert.Null(Runtime.Find("Consent"));
        Run(3.9f);
        Assert.Equal("Splash", Runtime.ActiveSceneName);
        Run(0.2f);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_consent_panel_opens_the_privacy_policy()
    {
        Load("Splash");
        Frame();
        Tap("PolicyButton");
        PassGate();
        Assert.Equal(new[] { "https://littlediner.example/privacy" }, WebOpener.Opened);
        // Passing the gate for the policy is not consent: the panel must still be there to be
        // answered.
        Assert.True(Find("Consent").ActiveSelf);
    }

    [Fact]
    public void The_menu_unpauses_asks_for_a_banner_and_a_video_then_shows_the_banner()
    {
        Runtime.Store.SetInt("consent", 1);
        Load("Splash");
        Frame();
        // Stops on the first frame that has the menu active, so the call list below holds nothing
        // from later menu frames.
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 10));
        Assert.Equal(1, Runtime.Clock.TimeScale);
        var banner = "4d7e1b9a3c62f085e1a7d2c94b30f6e8";
        var rewarded = "0e6b2d8f4a1c97e35b0d6f2a8c4e1b79";
        // The first four recorded calls are skipped and the rest compared in exact order, so a
        // plug-in call added to or removed from the splash shifts the comparison and needs a new
        // count here.
        var startUp = 4; // initialise and the three kinds of plug-ins, in the splash
        // The menu has started by the time its first frame is drawn: its banner is asked for and shown.
        Assert.Equal(new[]
            {
                $"CreateBanner({banner},TopLeft)", $"RequestRewardedVideo({rewarded},null,'{Mediation.RewardedKeywords}',null,37.7833,122.4167,customer101)",
                $"ShowBanner({banner})", $"CreateBanner({banner},TopLeft)",
            },
            Sdk.Calls.Skip(startUp));
    }

    [Fact]
    public void The_music_starts_once_and_plays_on_through_every_scene()
    {
        Runtime.Store.SetInt("consent", 1);
        Load("Splash");
        // The splash lasts 4 s once consent is stored, so 5 s is enough to reach the menu.
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 5));
        Tap("PlayButton");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Frames(2);
        var music = new List<BgSoundScript>();
        Runtime.FindObjectsOfType(music);
        var only = Assert.Single(music);
        Assert.True(only.GameObject.Persistent);
        Assert.True(only.GetComponent<AudioSource>()!.IsPlaying);
        // The history keeps past starts, so a tune restarted on a scene change would show up as a
        // second entry even with one music object left.
        Assert.Single(Runtime.Audio.History, clip => clip == "s_bg");
    }

    /// <summary>
    /// Goes further than the test above by entering a kitchen and leaving it, and judges by the
    /// audio commands instead of the history.
    /// </summary>
    [Fact]
    public void The_music_is_not_taken_over_by_the_kitchen_and_plays_on_after_it()
    {
        Runtime.Store.SetInt("consent", 1);
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 5));
        Tap("PlayButton");
        Frames(2);
        Tap("BurgerBtn");
        Run(1);
        Tap("burger_1");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "Burger", 5));
        Run(3);
        Runtime.LoadScene("SelectionBurger"); // as the result panel's next button does
        Frames(2);

        // The window plays these commands: one start of the tune, and nothing ever stops it.
        var tune = Runtime.Audio.Pending.Where(c => c.Clip.Name == "s_bg").ToList();
        // The filter takes commands of any kind for this clip, so a stop or a second start would
        // make two entries and fail here.
        var play = Assert.Single(tune);
        Assert.Equal(AudioCommandKind.Play, play.Kind);
        Assert.True(play.Source.GameObject.Persistent);
        Assert.True(play.Source.IsPlaying);
    }

    /// <summary>
    /// Reads the scene list from the folder, so a newly added scene is covered without a change
    /// here. A scene without the tune passes, as the inner loop has nothing to check.
    /// </summary>
    [Fact]
    public void Every_scene_carries_the_tune_only_as_the_kept_music_object()
    {
        // A scene of its own playing the tune would take the one music stream over and stop it on unload.
        foreach (var file in Directory.GetFiles(Path.Combine(AssetsDir, "scenes"), "*.json"))
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            if (scene == "Demo") continue; // the engine's own showcase, never on the road
            Load(scene);
            var tunes = new List<AudioSource>();
            Runtime.ForEachObject(o => tunes.AddRange(o.Components.OfType<AudioSource>().Where(a => a.Clip?.Name == "s_bg")));
            foreach (var tune in tunes)
            {
                Assert.False(tune.PlayOnAwake, $"{scene}: {tune.GameObject.Path} plays the tune by itself");
                Assert.True(tune.GameObject.Parent == null && tune.GetComponent<BgSoundScript>() != null,
                    $"{scene}: {tune.GameObject.Path} is not a root music object with BgSoundScript");
            }
        }
    }

    [Fact]
    public void A_scene_broken_later_on_the_road_shows_the_card_whose_house_leads_home()
    {
        var selection = File.ReadAllText(Path.Combine(AssetsDir, "scenes", "SelectionBurger.json"));
        // Adds a field the component does not have while keeping the JSON well formed, so the
        // loader rejects the field and not the syntax. Only this test's copy of the assets is
        // overwritten.
        AddScene("SelectionBurger", selection.Replace("\"type\": \"SelectionManager\"", "\"type\": \"SelectionManager\", \"Levles\": []"));
        Runtime.TroubleScene = TroubleCard.SceneName; // as the game's launcher sets it
        // The menu itself is intact, so the failure comes from the tap on play, in the middle of a
        // running game.
        Load("MainMenu");
        Frame();
        Tap("PlayButton");
        Frame();

        Assert.Equal(TroubleCard.SceneName, Runtime.ActiveSceneName);
        Assert.Equal("SelectionBurger", Runtime.FailedScene);
        Assert.True(Log.Contains("SelectionBurger.json: object \"SelectionManager\": field \"SelectionManager.Levles\""));
        Assert.Contains("went wrong", Host.TextOf("TroubleTitle"));
        Assert.Equal("btn_home", Get<UIImage>("HomeButton").Sprite!.Name);

        Tap("HomeButton");
        Frame();
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Assert.Contains("s_btn", Runtime.Audio.History);
    }

    [Fact]
    public void The_loading_screen_shows_an_interstitial_at_3_seconds_and_opens_the_kitchen_at_4()
    {
        StartFacade();
        // Names the kitchen the loading screen will open, so it is set before that screen loads.
        GameManager3.Instance.SceneName = "Burger";
        Load("BurgerLoading");
        Frame();
        Assert.Equal(new[] { "RequestInterstitial(i1,'','')" }, Sdk.Calls);
        Run(2.9f);
        Assert.DoesNotContain("ShowInterstitial(i1)", Sdk.Calls);
        Run(0.15f);
        // About 3.05 s in, the ad has been shown and the next one requested straight away.
        Assert.Equal(new[] { "RequestInterstitial(i1,'','')", "ShowInterstitial(i1)", "RequestInterstitial(i1,'','')" }, Sdk.Calls);
        // 3 s of 4 s is 0.75; the tolerance of 0.05 covers the small overshoot past 3 s.
        Assert.Equal(0.75f, LoadBar, 0.05f);
        // This brings the total to about 3.95 s, still short of 4; the last 0.1 s crosses it.
        Run(0.9f);
        Assert.Equal("BurgerLoading", Runtime.ActiveSceneName);
        Run(0.1f);
        Assert.Equal("Burger", Runtime.ActiveSceneName);
    }

    /// <summary>
    /// An unknown name and an empty one take the same way back, and the log quotes the name as
    /// given.
    /// </summary>
    [Theory]
    [InlineData("IceCreamKitchen")]
    [InlineData("")]
    public void A_kitchen_not_in_the_build_leads_back_to_the_selection_screen(string kitchen)
    {
        GameManager3.Instance.SceneName = kitchen;
        Load("BurgerLoading");
        Run(4.1f);
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Assert.True(Log.Contains($"scene \"{kitchen}\" is not in this build"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_cross_promotion_shows_one_game_everywhere_and_opens_that_games_page(int seed)
    {
        // The seed is fixed when a test environment is constructed, so each case builds its own.
        // Its constructor also puts its own page recorder in place, which is the one Check reads.
        using var test = new SeededMenu(seed);
        test.Check();
    }

    /// <summary>The main menu started with a given seed.</summary>
    private sealed class SeededMenu(int seed) : GameTest(seed)
    {
        public void Check()
        {
            Load("MainMenu");
            Frame();
            var promo = Get<DataLoader>("CrossPromo");
            Assert.True(Find("CrossPromo").ActiveSelf);
            // Both ends are included: the number is an index into three games, and picks the icon
            // and the link alike.
            Assert.InRange(promo.randomNumber, 0, 2);
            var icon = promo.icons[promo.randomNumber];
            Assert.Equal(2, promo.cPImage.Length);
            Assert.All(promo.cPImage, image => Assert.Same(icon, image.Sprite));
            Tap("PromoButton");
            // The tap only opens the gate; no page may open until a grown-up has answered.
            Assert.Empty(WebOpener.Opened);
            PassGate();
            Assert.Equal(new[] { promo.GameLink[promo.randomNumber] }, WebOpener.Opened);
            // With three different links, the page opened above can match only the chosen game's.
            Assert.Equal(3, promo.GameLink.Distinct().Count());
        }
    }
}
