/*
 * Drives the real scenes by button name to check what lies behind the parental gate: web pages,
 * the ad consent and the grown-ups' corner. Most tests load MainMenu, or Splash for the consent,
 * tap a button that asks the gate, and answer it with PassGate or with a wrong tile.
 * WebOpener.Opened, Sdk.Calls, Runtime.Store and Runtime.Audio then show what came of it. OpenGate
 * stops at the question, while OpenCorner goes on through it into the GrownUps scene.
 */
using LittleDiner.Engine.Core;
using LittleDiner.Game.Tests.Ads;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The grown-ups' gate, the consent answers and the grown-ups' corner, on the real scenes.</summary>
public sealed class GrownUpsTests : AdsTest
{
    private const string Privacy = "https://littlediner.example/privacy";

    private ParentalGate Gate => ParentalGate.Of(Runtime);

    /// <summary>
    /// Tiles are named from 1 and Numbers counts from 0, so the number at index 2 is on
    /// GateChoice3. The name holds only for the question now shown: a new question has new numbers,
    /// and one that is not among them would give GateChoice0.
    /// </summary>
    private string TileOf(int number) => "GateChoice" + (Gate.Numbers.ToList().IndexOf(number) + 1);

    /// <summary>
    /// Goes through the menu's promo button, so passing the gate afterwards opens a web page, which
    /// the tests count in WebOpener.Opened.
    /// </summary>
    private void OpenGate()
    {
        Load("MainMenu");
        Frame();
        Tap("PromoButton");
        Assert.True(Gate.IsOpen);
    }

    /// <summary>
    /// Opens and closes the gate 30 times. Each question has two factors from 3 to 9 and four
    /// different numbers, of which exactly one is the product and three are wrong.
    /// </summary>
    [Fact]
    public void The_gate_asks_a_new_product_each_time_among_four_near_misses()
    {
        OpenGate();
        var asked = new List<(int, int)>();
        for (var opening = 0; opening < 30; opening++)
        {
            var (a, b) = Gate.Factors;
            Assert.InRange(a, 3, 9);
            Assert.InRange(b, 3, 9);
            Assert.Equal($"{a} \u00D7 {b} = ?", Host.TextOf("GateQuestion"));
            Assert.Equal(4, Gate.Numbers.Distinct().Count());
            // For 6 x 7 the one right number is 42; 35 (5 x 7), 48 (6 x 8) and 52 (ten more) would
            // pass as near misses below, and 40 would not.
            Assert.Single(Gate.Numbers, n => n == a * b);
            for (var i = 0; i < 4; i++)
                Assert.Equal(Gate.Numbers[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Find($"GateChoice{i + 1}").FindChild("Number")!.GetComponent<Engine.UI.UIText>()!.Text);
            // Each wrong tile is one a hurried grown-up might take: a neighbour in the times table, or ten off.
            foreach (var n in Gate.Numbers.Where(n => n != a * b))
                Assert.True(n == a * b + 10 || n == a * b - 10
                    || new[] { a - 1, a, a + 1 }.Any(x => new[] { b - 1, b, b + 1 }.Any(y => x * y == n)), $"{n} is no near miss of {a} x {b}");
            asked.Add((a, b));
            Tap("GateClose");
            Tap("PromoButton");
        }
        // Only neighbours in the list are compared, and factors in order: 3 x 4 followed by 4 x 3
        // counts as a change. Over the whole run more than 10 of the 49 possible pairs must turn
        // up.
        for (var i = 1; i < asked.Count; i++) Assert.NotEqual(asked[i - 1], asked[i]);
        Assert.True(asked.Distinct().Count() > 10, "the questions repeat");
    }

    [Fact]
    public void A_tap_or_a_short_hold_on_the_right_tile_opens_nothing_and_the_full_hold_does()
    {
        OpenGate();
        var right = TileOf(Gate.Answer);
        // A tap is just a very short hold, so on the right tile it neither answers nor counts as
        // wrong.
        Tap(right);
        Host.PointerDown(ScreenPointOf(right));
        // Half a second short of a full hold. Held must be back at 0 after the release, so that
        // several short holds cannot add up to a full one.
        Run(ParentalGate.HoldSeconds - 0.5f);
        Host.PointerUp(ScreenPointOf(right));
        Assert.True(Gate.IsOpen);
        Assert.Empty(WebOpener.Opened);
        Assert.Equal(0, Gate.Held);

        PassGate();
        Assert.Single(WebOpener.Opened);
    }

    [Fact]
    public void The_ring_goes_round_the_held_tile_without_hiding_its_number_or_touching_the_other_tiles()
    {
        OpenGate();
        var right = Find(TileOf(Gate.Answer));
        Host.PointerDown(ScreenPointOf(right.Name));
        // A third of the hold should fill about 0.33 of the ring; the range 0.2 to 0.5 leaves room
        // for frame steps and does not ask for an exact value.
        Run(ParentalGate.HoldSeconds / 3);
        var ring = Find("GateRing");
        var image = ring.GetComponent<Engine.UI.UIImage>()!;
        Assert.InRange(image.FillAmount, 0.2f, 0.5f);
        // Drawn beneath the tile on the same card, so nothing of it covers the number.
        Assert.Same(right.Parent, ring.Parent);
        // Both are on the same parent, so the lower sorting order puts the ring under the tile.
        Assert.True(image.SortingOrder < right.GetComponent<Engine.UI.UIImage>()!.SortingOrder, "the ring is drawn over the tile");
        // The ring has to reach beyond the tile on all four sides to be seen, and yet stay off the
        // boxes of the other choices.
        var ringBox = ScreenBox.OfCanvas(ring);
        var tileBox = ScreenBox.OfCanvas(right);
        Assert.True(ringBox.Left < tileBox.Left && ringBox.Right > tileBox.Right && ringBox.Top < tileBox.Top && ringBox.Bottom > tileBox.Bottom,
            $"the ring {ringBox} does not go round the tile {tileBox}");
        for (var i = 1; i <= ParentalGate.ChoiceCount; i++)
            if ("GateChoice" + i != right.Name)
                Assert.False(ringBox.Overlaps(ScreenBox.OfCanvas(Find("GateChoice" + i))), $"the ring covers GateChoice{i}");
        // Let go before the hold is complete, so the test ends with no page opened.
        Host.PointerUp(ScreenPointOf(right.Name));
    }

    [Fact]
    public void Only_a_hold_on_the_tile_counts_a_finger_slid_off_onto_the_card_opens_nothing()
    {
        OpenGate();
        var right = ScreenPointOf(TileOf(Gate.Answer));
        Host.PointerDown(right);
        Run(0.5f);
        var off = right + new System.Numerics.Vector2(0, 140); // below the tiles, on the card
        Host.PointerMove(off);
        // With the half second before the slide this is longer than a full hold, so a timer that
        // kept running off the tile would open the page here.
        Run(ParentalGate.HoldSeconds + 0.5f);
        Assert.True(Gate.IsOpen);
        Assert.Equal(0, Gate.Held);
        Assert.Empty(WebOpener.Opened);
        Host.PointerUp(off);
        Assert.True(Gate.IsOpen); // let go off the tile: no answer either way
        // The slide has left the gate usable: the same question can still be answered with a
        // proper hold.
        PassGate();
        Assert.Single(WebOpener.Opened);
    }

    [Fact]
    public void A_wrong_product_held_or_tapped_asks_anew_and_the_close_button_closes_with_nothing_opened()
    {
        OpenGate();
        var asked = Gate.Factors;
        // The point is kept, not the tile name, so the release lands where the press began even if
        // the question has changed by then.
        var wrong = ScreenPointOf(TileOf(Gate.Numbers.First(n => n != Gate.Answer)));
        Host.PointerDown(wrong);
        // Longer than a full hold, to show that holding a wrong tile for as long as the right one
        // needs opens nothing either.
        Run(ParentalGate.HoldSeconds + 0.5f);
        Host.PointerUp(wrong);
        Frame();
        Assert.True(Gate.IsOpen);
        Assert.NotEqual(asked, Gate.Factors);
        Tap("GateClose");
        Assert.False(Gate.IsOpen);
        // Time for a late opening to show itself after the gate was closed.
        Run(4);
        Assert.Empty(WebOpener.Opened);
    }

    /// <summary>
    /// Traced: two wrong, then a right answer sets the count to 0; wrong (1), closing and asking
    /// again keeps it, wrong (2) leaves the gate open, and wrong (3) shuts it.
    /// </summary>
    [Fact]
    public void Three_wrong_answers_in_a_row_shut_the_gate_for_thirty_seconds()
    {
        OpenGate();
        // The tile is looked up at each call, since a wrong answer brings a new question with
        // other numbers. A tap is enough here, unlike for the right answer.
        void WrongAnswer() => Tap(TileOf(Gate.Numbers.First(n => n != Gate.Answer)));
        // A right answer between starts the count again, and so does nothing else: closing the card does not.
        WrongAnswer();
        WrongAnswer();
        PassGate();
        Tap("PromoButton");
        WrongAnswer();
        Tap("GateClose");
        Tap("PromoButton");
        WrongAnswer();
        Assert.True(Gate.IsOpen);
        WrongAnswer();
        Assert.False(Gate.IsOpen);

        // The soft sound may have been played before, so the history is emptied to prove that this
        // tap made it.
        Runtime.Audio.ClearHistory();
        var asking = Find("GrownUpsButton");
        Tap("GrownUpsButton");
        Assert.True(MaxTilt(asking, 0.5f) > 2f, "the padlock did not answer the tap");
        Assert.Contains(TapRefusal.SoftSound, Runtime.Audio.History);
        Assert.False(Gate.IsOpen);
        // This tap comes before the lock is over and must be refused. The next one, 2.5 seconds
        // later, is past LockSeconds, which also shows that tapping a shut gate does not start the
        // wait again.
        Run(ParentalGate.LockSeconds - 2);
        Tap("PromoButton");
        Assert.False(Gate.IsOpen);
        Run(2.5f);
        Tap("PromoButton");
        Assert.True(Gate.IsOpen);
        PassGate();
        // One page from the right answer in the middle and one from the last; the locked taps
        // added none.
        Assert.Equal(2, WebOpener.Opened.Count);
    }

    [Theory]
    // a button bound by its scene, and one the rest picture makes itself
    [InlineData("MainMenu", "GrownUpsButton")]
    [InlineData("MainMenu", "PromoButton")]
    [InlineData(RestPicture.SceneName, "RestGrownUps")]
    public void A_shut_gate_is_answered_by_the_button_that_asked_it(string scene, string button)
    {
        OpenGate();
        // The wrong tile is chosen anew in each turn because the question changes after a wrong
        // answer.
        for (var i = 0; i < ParentalGate.WrongAnswersToLock; i++) Tap(TileOf(Gate.Numbers.First(n => n != Gate.Answer)));
        Assert.True(Gate.IsLocked);
        // The gate is shut in MainMenu and the scene loaded afterwards, so the lock has to survive
        // the change of scene for the tap to be refused there.
        Load(scene);
        Frame();
        AssertTapRefused(button, $"{button} on {scene}", Array.Empty<string>(), () => $"{Runtime.ActiveSceneName} {Gate.IsOpen}");
    }

    [Fact]
    public void A_page_that_cannot_be_opened_shows_a_card_with_its_address_that_closes_with_its_button()
    {
        // The opener still notes the address in Opened but reports failure, which is what brings
        // up the card.
        WebOpener.Fails = true;
        OpenCorner();
        // The card's root is not there until a page first fails. After that closing only hides its
        // "Card" child, hence the checks on ActiveInHierarchy further down.
        Assert.Null(Runtime.Find(WebPageCard.RootName));
        Tap("PrivacyButton");
        Assert.Equal(new[] { Privacy }, WebOpener.Opened); // it was tried
        Assert.True(Find(WebPageCard.RootName).FindChild("Card")!.ActiveInHierarchy);
        Assert.Contains("could not be opened", Host.TextOf("WebPageTitle"));
        // The card may break a long address over several lines, so the line breaks are taken out
        // before comparing.
        Assert.Equal(Privacy, Host.TextOf("WebPageAddress").Replace("\n", "", StringComparison.Ordinal));
        Tap("WebPageClose");
        Assert.False(Find(WebPageCard.RootName).FindChild("Card")!.ActiveInHierarchy);

        // Through the gate from the menu too, and nothing is said when the page opens.
        Load("MainMenu");
        Frame();
        Tap("PromoButton");
        PassGate();
        Assert.True(Find(WebPageCard.RootName).FindChild("Card")!.ActiveInHierarchy);
        Tap("WebPageClose");
        // From here the opener succeeds, and the card left from the failure before has to stay
        // hidden.
        WebOpener.Fails = false;
        Tap("PromoButton");
        PassGate();
        Assert.False(Find(WebPageCard.RootName).FindChild("Card")!.ActiveInHierarchy);
    }

    /// <summary>
    /// Holding the clock stops game time. PassGate works only if the hold on the tile is counted in
    /// real time, so a gate on game time would never open here.
    /// </summary>
    [Fact]
    public void The_gate_counts_real_time_so_it_opens_while_the_game_is_paused()
    {
        OpenGate();
        Runtime.Clock.Hold(Gate);
        PassGate();
        Assert.Single(WebOpener.Opened);
    }

    [Fact]
    public void No_to_the_consent_needs_no_gate_is_remembered_and_the_game_plays_on()
    {
        Load("Splash");
        Frame();
        Tap("DeclineButton");
        Assert.False(Gate.IsOpen);
        // Read through a new Progress, so the answer has to be in the store and not just in
        // memory. Declined is an answer of its own, different from not having been asked.
        Assert.Equal(ConsentAnswer.Declined, new Progress(Runtime.Store).Consent);
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 5));
        Tap("PlayButton");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);

        // The next launch asks no more.
        Load("Splash");
        Frame();
        Assert.Null(Runtime.Find("Consent"));
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 5));
    }

    /// <summary>
    /// Compares sprite, colours, sizes, outline, font size, touch area and height as one string, so
    /// a failure shows which of them differs. The horizontal place is left out because the two
    /// buttons cannot share it, and so is the wording.
    /// </summary>
    [Fact]
    public void The_consent_answers_are_drawn_as_equals_so_neither_is_nudged()
    {
        Load("Splash");
        Frame();
        var yes = Find("AcceptButton");
        var no = Find("DeclineButton");
        string Look(GameObject button)
        {
            var image = button.GetComponent<Engine.UI.UIImage>()!;
            var label = button.FindChild("Label")!.GetComponent<Engine.UI.UIText>()!;
            return $"{image.Sprite?.Name} {image.Size} {image.Color} {button.GetComponent<Engine.UI.UIButton>()!.Size} {button.LocalPosition.Y} "
                + $"{label.FontSize} {label.Color} {label.Outline} {label.Size}";
        }
        Assert.Equal(Look(yes), Look(no));
    }

    /// <summary>
    /// The answer is stored only after the gate is passed: a wrong tile leaves the value at 0 and
    /// the question on screen. After the right one it is 1 and the ad SDK is told as well.
    /// </summary>
    [Fact]
    public void Yes_to_the_consent_waits_for_the_gate_and_grants_it_to_the_ads()
    {
        Load("Splash");
        Frame();
        Tap("AcceptButton");
        Tap(TileOf(Gate.Numbers.First(n => n != Gate.Answer))); // a child's guess
        Assert.Equal(0, Runtime.Store.GetInt("consent"));
        Assert.True(Find("Consent").ActiveSelf);
        Tap("AcceptButton");
        PassGate();
        Assert.Equal(1, Runtime.Store.GetInt("consent"));
        Assert.Contains("GrantConsent()", Sdk.Calls);
    }

    /// <summary>
    /// The scene must still be MainMenu after the tap, because only the passed gate leads on; the
    /// extra frame lets the change of scene happen. Inside the corner, links and settings ask for
    /// no second gate.
    /// </summary>
    private void OpenCorner()
    {
        Load("MainMenu");
        Frame();
        Tap("GrownUpsButton");
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        PassGate();
        Frame();
        Assert.Equal("GrownUps", Runtime.ActiveSceneName);
    }

    [Fact]
    public void The_corner_is_behind_the_gate_and_its_home_button_goes_back_to_the_menu()
    {
        Load("MainMenu");
        Frame();
        Tap("GrownUpsButton");
        Tap("GateClose");
        // Gives a change of scene that was wrongly set off by closing the gate time to happen.
        Run(1);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        OpenCorner();
        // The corner says which version this is, as stamped by the build (the same the releases are named with).
        var stamped = typeof(GameVersion).Assembly.GetName().Version!;
        // Major, minor and build only; the assembly version's fourth number is not shown.
        Assert.Equal($"Version {stamped.Major}.{stamped.Minor}.{stamped.Build}", Host.TextOf("Version"));
        Tap("PrivacyButton");
        Assert.Equal(new[] { Privacy }, WebOpener.Opened); // the gate was passed on the way in
        Tap("CornerHome");
        Frame();
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
    }

    /// <summary>
    /// The choice is stored as 0 for relaxed and 1 for classic, and a store without one gives
    /// relaxed. Each tap has to change the stored number, the note's text and the warning picture
    /// together.
    /// </summary>
    [Fact]
    public void The_pace_is_relaxed_on_a_new_data_folder_and_the_corner_remembers_the_choice()
    {
        // ThisRun is static and goes before the stored pace, so a value left by another test would
        // hide what is being checked.
        LevelPace.ThisRun = null;
        Assert.Equal(Pace.Relaxed, LevelPace.Current(Runtime.Store));
        OpenCorner();
        // Runtime.Find does not return a hidden object, so null here means that the warning is not
        // shown.
        Assert.Null(Runtime.Find("PaceWarning"));
        Tap("PaceClassic");
        Assert.Equal(1, Runtime.Store.GetInt("pace"));
        Assert.Equal(Pace.Classic, LevelPace.Current(Runtime.Store));
        // Classic warns, in a line and a picture, that it is for older or practised players.
        Assert.Contains("older or practised players", Find("PaceNote").GetComponent<LittleDiner.Engine.UI.UIText>()!.Text);
        Assert.True(Find("PaceWarning").ActiveSelf);
        Tap("PaceRelaxed");
        Assert.Equal(0, Runtime.Store.GetInt("pace"));
        Assert.Null(Runtime.Find("PaceWarning"));
        Assert.DoesNotContain("older", Find("PaceNote").GetComponent<LittleDiner.Engine.UI.UIText>()!.Text);
    }

    /// <summary>
    /// Current prefers ThisRun, while Remembered looks at the store alone. With classic stored and
    /// relaxed for this run they differ, and the stored 1 is not written over.
    /// </summary>
    [Fact]
    public void A_one_run_pace_does_not_change_the_remembered_one()
    {
        Runtime.Store.SetInt("pace", 1);
        LevelPace.ThisRun = Pace.Relaxed;
        Assert.Equal(Pace.Relaxed, LevelPace.Current(Runtime.Store));
        Assert.Equal(Pace.Classic, LevelPace.Remembered(Runtime.Store));
        Assert.Equal(1, Runtime.Store.GetInt("pace"));
    }

    /// <summary>
    /// A tap moves a volume by 20 percent. Music gets ten taps down in all, of which five reach 0
    /// and the rest must not go below it, so one tap up gives exactly 20. Effects get one tap, from
    /// 100 to 80.
    /// </summary>
    [Fact]
    public void The_volumes_are_remembered_across_a_restart_and_reach_the_sound()
    {
        OpenCorner();
        Assert.Equal("100 %", Host.TextOf("MusicPercent"));
        Tap("MusicDown");
        Tap("MusicDown");
        Tap("EffectsDown");
        for (var i = 0; i < 8; i++) Tap("MusicDown"); // stops at silence
        Assert.Equal("0 %", Host.TextOf("MusicPercent"));
        Tap("MusicUp");
        Assert.Equal(0.2f, Runtime.Audio.MusicVolume, 3);
        Assert.Equal(0.8f, Runtime.Audio.EffectsVolume, 3);
        // The second host reads the same data folder, so the values have to be written out before
        // it starts.
        Runtime.Store.Flush();

        // A new run on the same data folder.
        using var next = new HeadlessHost(DataDir, 1, AssetsDir);
        // Puts the stored volumes into the new run's audio before any scene is loaded, which shows
        // that the sound does not depend on a visit to the corner.
        SoundLevels.Apply(next.Runtime);
        Assert.Equal(0.2f, next.Runtime.Audio.MusicVolume, 3);
        Assert.Equal(0.8f, next.Runtime.Audio.EffectsVolume, 3);
        next.Load("GrownUps");
        Assert.Equal("20 %", next.TextOf("MusicPercent"));
    }

    /// <summary>
    /// Only the effects volume is lowered, to 0.8. The music source must stay at its own 0.5; if it
    /// followed the effects it would be 0.5 x 0.8 = 0.4.
    /// </summary>
    [Fact]
    public void The_music_follows_the_music_volume_and_the_clicks_the_effects_volume()
    {
        OpenCorner();
        Tap("EffectsDown");
        var music = Find("s_bg").GetComponent<Engine.Audio.AudioSource>()!;
        var click = Find("s_btn").GetComponent<Engine.Audio.AudioSource>()!;
        Assert.True(music.IsMusic);
        Assert.False(click.IsMusic);
        Assert.Equal(0.5f, Runtime.Audio.VolumeOf(music), 3); // its own 0.5 at full music
        Assert.Equal(0.8f, Runtime.Audio.VolumeOf(click), 3);
    }

    /// <summary>
    /// Coins, a level and an upgrade stand for progress; consent, pace and music volume for the
    /// settings. A reset clears the first three, while the others must keep the exact values given
    /// here.
    /// </summary>
    [Fact]
    public void Reset_asks_twice_then_forgets_the_progress_and_keeps_the_grown_ups_settings()
    {
        var store = Runtime.Store;
        store.SetInt("coin", 950);
        store.SetInt(StoredKeys.Level(Kitchens.Burger, 4), 1);
        store.SetInt(StoredKeys.Upgrade(HolderKind.Plate, 3, Kitchens.Fish), 1);
        store.SetInt("consent", 1);
        store.SetInt("pace", 1);
        store.SetInt("music_volume", 40);
        OpenCorner();

        Tap("ResetButton");
        // "No" on the first question has to leave everything alone, and the question must start
        // from the beginning the next time.
        Tap("ResetNo");
        Assert.Equal(950, store.GetInt("coin"));
        Tap("ResetButton");
        Tap("ResetYes");
        Assert.Equal(950, store.GetInt("coin")); // asked a second time first
        Assert.Equal("Are you sure?", Host.TextOf("ConfirmTitle"));
        // The second question takes no tap before this wait is over, so a tap made straight away
        // would not reset anything.
        Run(GrownUpsCorner.SecondQuestionWait);
        Tap("ResetYes");

        Assert.Equal(0, store.GetInt("coin"));
        Assert.False(store.HasKey("burger_4"));
        Assert.False(store.HasKey("Plate3Lock-fish"));
        Assert.Equal(1, store.GetInt("consent"));
        Assert.Equal(1, store.GetInt("pace"));
        Assert.Equal(40, store.GetInt("music_volume"));
        Assert.Null(Runtime.Find("ResetConfirm"));
    }

    [Fact]
    public void A_double_click_on_reset_answers_only_the_first_question_and_the_second_waits_a_second_with_its_buttons_elsewhere()
    {
        var store = Runtime.Store;
        store.SetInt("coin", 950);
        store.SetInt(StoredKeys.Level(Kitchens.Burger, 4), 1);
        OpenCorner();
        Tap("ResetButton");
        // The places of both buttons on the first question, kept to be compared with the second,
        // where they must stand elsewhere.
        var first = ScreenPointOf("ResetYes");
        var firstKeep = ScreenPointOf("ResetNo");

        // Two quick clicks where "Reset" stands on the first question.
        Host.TapAt(first);
        // The second click falls on the spot where "Reset" was. It must not confirm, both because
        // the button has moved and because the second question is still waiting.
        Host.TapAt(first);
        Run(0.2f);
        Assert.Equal(950, store.GetInt("coin"));
        Assert.True(store.HasKey("burger_4"));
        Assert.Equal("Are you sure?", Host.TextOf("ConfirmTitle"));
        Assert.NotEqual(first, ScreenPointOf("ResetYes"));
        Assert.NotEqual(firstKeep, ScreenPointOf("ResetNo"));

        // Its first second takes no tap at all; then "Reset" does.
        Tap("ResetYes");
        // This tap was aimed at the button's new place, so here the wait alone keeps the coins.
        Assert.Equal(950, store.GetInt("coin"));
        Run(1f);
        Tap("ResetYes");
        Assert.Equal(0, store.GetInt("coin"));
        Assert.False(store.HasKey("burger_4"));

        // Asked again later, the first question has its buttons back where they were.
        Tap("ResetButton");
        Assert.Equal(first, ScreenPointOf("ResetYes"));
    }

    [Fact]
    public void Each_choice_s_tick_stands_inside_its_own_button_clear_of_every_other()
    {
        OpenCorner();
        // The buttons are children of the same parent as the card, so they are gathered from
        // there; hidden ones and objects without a UIButton are left out.
        var buttons = Runtime.Find("CornerCard")!.Parent!;
        var choices = Enumerable.Range(0, buttons.ChildCount).Select(buttons.GetChild)
            .Where(b => b.GetComponent<Engine.UI.UIButton>() != null && b.ActiveInHierarchy).ToList();
        var ticked = choices.Where(b => b.FindChild("Tick") != null).ToList();
        // Makes sure that the loop has something to check, and that it includes a narrow button,
        // where a tick has the least room.
        Assert.Contains(ticked, b => b.Name == GrownUpsCorner.PlayLimitButton(15)); // the narrow minutes buttons among them
        foreach (var button in ticked)
        {
            var tick = ScreenBox.OfCanvas(button.FindChild("Tick")!);
            var own = ScreenBox.OfCanvas(button);
            // Edges may touch: a tick that ends exactly on its button's border still counts as
            // inside.
            Assert.True(tick.Left >= own.Left && tick.Right <= own.Right && tick.Top >= own.Top && tick.Bottom <= own.Bottom,
                $"the tick {tick} of {button.Name} reaches out of its button {own}");
            foreach (var other in choices.Where(o => o != button))
                Assert.False(tick.Overlaps(ScreenBox.OfCanvas(other)), $"the tick of {button.Name} touches {other.Name}");
        }
    }

    [Fact]
    public void Reset_is_drawn_as_a_warning_unlike_keep()
    {
        OpenCorner();
        Tap("ResetButton");
        var reset = Find("ResetYes").GetComponent<Engine.UI.UIImage>()!;
        var keep = Find("ResetNo").GetComponent<Engine.UI.UIImage>()!;
        // Sprites are compared by name; the check on the exact name then makes sure that it is the
        // reset button, and not "keep", that wears the warning look.
        Assert.NotEqual(keep.Sprite?.Name, reset.Sprite?.Name);
        Assert.Equal("btn_wide_warning", reset.Sprite?.Name);
    }

    [Fact]
    public void The_corner_changes_the_ad_consent_either_way()
    {
        // Started before the corner is opened, so that the change of consent has the ad side
        // running to receive it.
        StartFacade();
        OpenCorner();
        Tap("ConsentYes");
        Assert.Equal(1, Runtime.Store.GetInt("consent"));
        // Withdrawing after a yes must both store the refusal and reach the SDK; changing the
        // stored answer alone would leave the ads with the old consent.
        Tap("ConsentNo");
        Assert.Equal(ConsentAnswer.Declined, new Progress(Runtime.Store).Consent);
        Assert.Contains("RevokeConsent()", Sdk.Calls);
    }
}
