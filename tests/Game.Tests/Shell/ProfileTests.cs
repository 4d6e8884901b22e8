/*
 * Drives Profiles, Progress and the children's screens against real settings files in DataDir,
 * then checks both what the game reads back and what landed on disk. Slot 0 is kept in
 * settings.json together with the shared settings and the bit set of slots in use, while slot 1
 * goes to settings-2.json. An existing Progress follows Profiles.Choose, because it reads through
 * the store, so one instance can report on several children in turn. Stores write at the end of a
 * frame, so a test runs Frame before it looks at a file.
 */
using System.Text.Json;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Core;
using LittleDiner.Game.Shell;
using LittleDiner.Game.Tests.TestSupport;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>One profile for each child: their own progress in their own file, the grown-ups' settings shared.</summary>
public sealed class ProfileTests : GameTest
{
    private static readonly Core.Kitchen Burger = Kitchens.ForScene("Burger")!;

    /// <summary>
    /// Reads the file from disk rather than through the store, so a key that went to the wrong
    /// child's file shows up. A value that is not an int makes the deserializer throw.
    /// </summary>
    private Dictionary<string, int> FileKeys(string file) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(DataDir, file)))!;

    /// <summary>Two children: the first with 100 coins and burger level 2, the second (slot 1) with 30 coins.</summary>
    private Profiles TwoChildren(SettingsStore store)
    {
        // The order matters: progress goes to whichever slot is active at that moment. The 100
        // coins and level 2 land in slot 0, Add returns slot 1 without switching to it, and only
        // after Choose(1) do the 30 coins go there. Slot 0 is active again on return.
        var profiles = Profiles.Of(store);
        var progress = new Progress(store);
        progress.Earn(100);
        progress.OpenLevel(Burger, 2);
        Assert.Equal(1, profiles.Add(animal: 3));
        profiles.Choose(1);
        progress.Earn(30);
        profiles.Choose(0);
        return profiles;
    }

    [Fact]
    public void Two_childrens_progress_is_kept_apart_across_a_relaunch_and_the_grown_ups_settings_are_shared()
    {
        var profiles = TwoChildren(Runtime.Store);
        profiles.Choose(1);
        var second = new Progress(Runtime.Store);
        Assert.False(second.IsLevelOpen(Burger, 2));
        // Settings chosen while the second child plays are everyone's.
        second.Pace = Pace.Classic;
        second.MusicVolume = 40;
        second.PlayLimitMinutes = 30;
        second.DeclineConsent();
        Frame(); // the stores write at the end of a frame
        // The first host is shut down before its files are read and a second host opens the same
        // folder.
        Host.Dispose();

        // The whole dictionary is compared, so a pace, volume or play limit leaking into the
        // second child's file would fail here.
        Assert.Equal(new Dictionary<string, int> { ["coin"] = 30, ["profile_animal"] = 3 }, FileKeys("settings-2.json"));
        var first = FileKeys("settings.json");
        // The settings chosen under slot 1 are in the first file. The profiles value has one bit
        // for each slot in use: slots 0 and 1 give 0b11, which is 3.
        Assert.Equal((100, 1, 40, 30, 0b11), (first["coin"], first["pace"], first["music_volume"], first["play_limit"], first["profiles"]));

        // The next start: the splash leads to a picture for each child, and the one tapped plays.
        using var relaunched = new HeadlessHost(DataDir, Seed, AssetsDir);
        Assert.True(relaunched.Load("Splash"));
        Assert.True(relaunched.RunUntil(() => relaunched.Runtime.ActiveSceneName == ChildPicker.SceneName, 10), "no children's pictures");
        relaunched.Tap(ChildPicker.ButtonOf(1));
        relaunched.Frame();
        Assert.Equal("MainMenu", relaunched.Runtime.ActiveSceneName);
        var again = new Progress(relaunched.Runtime.Store);
        Assert.Equal((30, false, Pace.Classic, 40), (again.Coins, again.IsLevelOpen(Burger, 2), again.Pace, again.MusicVolume));
        // Goes back to the pictures and picks slot 0. The Progress made while slot 1 was playing
        // must now report 100 coins and level 2, while pace and volume stay the same.
        relaunched.Tap(MainMenu.ChildButton);
        relaunched.Frame();
        relaunched.Tap(ChildPicker.ButtonOf(0));
        relaunched.Frame();
        Assert.Equal((100, true, Pace.Classic, 40), (again.Coins, again.IsLevelOpen(Burger, 2), again.Pace, again.MusicVolume));
    }

    [Fact]
    public void One_child_starts_as_before_with_no_pictures_to_choose()
    {
        new Progress(Runtime.Store).DeclineConsent();
        Load("Splash");
        Assert.True(Host.RunUntil(() => Runtime.ActiveSceneName == "MainMenu", 10));
        Assert.Null(Runtime.Find(MainMenu.ChildButton));
        Assert.False(File.Exists(Path.Combine(DataDir, "settings-2.json")));
    }

    [Fact]
    public void A_reset_of_one_child_leaves_the_others_and_removing_a_child_asks_twice()
    {
        var profiles = TwoChildren(Runtime.Store);
        new Progress(Runtime.Store).Pace = Pace.Classic;
        profiles.Choose(1);
        Load("GrownUps");
        Tap("ResetButton");
        Tap("ResetYes");
        // A yes only opens the second question; the next yes is tapped 0.1 s after
        // SecondQuestionWait has run out.
        Run(GrownUpsCorner.SecondQuestionWait + 0.1f);
        Tap("ResetYes");
        var progress = new Progress(Runtime.Store);
        Assert.Equal(0, progress.Coins);
        Assert.Equal(3, profiles.Animal(1)); // the child is still there, with their picture
        profiles.Choose(0);
        Assert.Equal((100, true, Pace.Classic), (progress.Coins, progress.IsLevelOpen(Burger, 2), progress.Pace));

        // The button names count from 1 and the slots from 0, so ChildRemove1 is slot 0. Removing
        // shares ResetYes, ResetNo and ResetStep with the reset above.
        Tap("ChildrenButton");
        Tap("ChildRemove1");
        Assert.Equal(1, Get<GrownUpsCorner>("GrownUps").ResetStep);
        Tap("ResetNo"); // kept
        Assert.Equal(2, profiles.Count);
        Tap("ChildRemove1");
        Tap("ResetYes");
        Assert.Equal(2, profiles.Count); // asked a second time
        Run(GrownUpsCorner.SecondQuestionWait + 0.1f);
        Tap("ResetYes");
        // Slots are not renumbered when one is freed: slot 1 stays slot 1, and it becomes active
        // because the active slot 0 has gone.
        Assert.Equal(new[] { 1 }, profiles.Slots);
        Assert.Equal(1, profiles.Active);
        Assert.Equal(Pace.Classic, progress.Pace); // the grown-ups' settings stay with the family
        Assert.False(progress.IsLevelOpen(Burger, 2));

        // The last child cannot be removed; a child added in the freed place starts afresh.
        Tap("ChildRemove2");
        // With one child left, the tap does not even open the first question, so the step stays at
        // 0.
        Assert.Equal(0, Get<GrownUpsCorner>("GrownUps").ResetStep);
        Tap("AddChild");
        // The new child gets the free slot 0, whose earlier 100 coins and open level 2 must not
        // come back.
        Assert.Equal(new[] { 0, 1 }, profiles.Slots);
        profiles.Choose(0);
        Assert.Equal((0, false, Pace.Classic), (progress.Coins, progress.IsLevelOpen(Burger, 2), progress.Pace));
    }

    [Fact]
    public void A_grown_up_adds_children_up_to_four_picks_their_animals_and_types_their_names()
    {
        Load("GrownUps");
        var profiles = Profiles.Of(Runtime.Store);
        Tap("ChildrenButton");
        // One child exists from the start, so the fourth tap would make five and has to be
        // ignored.
        for (var i = 0; i < 4; i++) Tap("AddChild");
        Assert.Equal(new[] { 0, 1, 2, 3 }, profiles.Slots);
        Assert.Equal(4, profiles.Slots.Select(profiles.Animal).Distinct().Count()); // each a different animal to start with
        Tap("ChildAnimal2");
        Tap("ChildAnimal2");
        Assert.Equal(3, profiles.Animal(1));

        Tap("ChildName3");
        Assert.True(Runtime.Input.WantsText); // the M key types an M now
        // The exclamation mark is not taken, so the text is "Mia", two backspaces leave "M", and
        // "ax" makes "Max". The next batch is cut at 12 characters, giving "Max and a ve", and its
        // newline ends the typing.
        Runtime.Input.Type("Mia!\b\bax");
        Frame();
        Runtime.Input.Type(" and a very long name\n");
        Frame();
        Assert.False(Runtime.Input.WantsText);
        Assert.Equal("Max and a ve", profiles.Name(2));
        Assert.Equal("Max and a ve", Host.TextOf("ChildNameText3"));
        Assert.Equal(Profiles.LongestName, profiles.Name(2).Length);
        Tap("ChildrenClose");
        Frame();

        // The picker is loaded afresh and must show the name and animal set in the grown-ups'
        // corner. ButtonOf takes a slot, so ButtonOf(2) is the child edited through ChildName3.
        Load(ChildPicker.SceneName);
        Assert.Equal("Max and a ve", Find(ChildPicker.ButtonOf(2)).FindChild("Name")!.GetComponent<Engine.UI.UIText>()!.Text);
        Assert.Equal(ChildPicker.AnimalSprite(3), Find(ChildPicker.ButtonOf(1)).FindChild("Animal")!.GetComponent<Engine.UI.UIImage>()!.Sprite!.Name);
    }

    [Fact]
    public void An_old_single_child_folder_becomes_the_first_child_with_every_key_kept()
    {
        // There is no profiles key here, and such a folder must read as slot 0 alone. The last
        // entry is a key the game does not know, which has to survive the rewrite too.
        var old = new Dictionary<string, int>
        {
            ["coin"] = 2500, ["consent"] = 2, ["pace"] = 1, ["music_volume"] = 60, ["mute"] = 1,
            ["burger_2"] = 1, ["burger_20"] = 1, ["Fish_3"] = 1, ["Plate3Lock"] = 1, ["Grill4Lock-fish"] = 1,
            ["1000"] = 1, ["guided_Burger"] = 1, ["drink1_place-ads"] = 1, ["some_key_of_a_newer_game"] = 7,
        };
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), JsonSerializer.Serialize(old));
        var profiles = Profiles.Of(Runtime.Store);
        Assert.Equal(new[] { 0 }, profiles.Slots);
        Assert.Equal(2500, new Progress(Runtime.Store).Coins);
        profiles.Add(animal: 5);
        Frame();
        var kept = FileKeys("settings.json");
        // Only the old keys are looked up, so the file may gain new ones, such as the slots in
        // use.
        foreach (var (key, value) in old) Assert.Equal(value, kept[key]);
        Assert.Equal(new Dictionary<string, int> { ["profile_animal"] = 5 }, FileKeys("settings-2.json"));
    }

    [Fact]
    public void A_damaged_profile_file_falls_back_to_its_own_backup_and_leaves_the_others_untouched()
    {
        var profiles = TwoChildren(Runtime.Store);
        // Two separate writes are needed: this frame stores 30 coins, and the one after Earn(10)
        // stores 40 and leaves the 30 behind as the backup.
        Frame();
        profiles.Choose(1);
        new Progress(Runtime.Store).Earn(10); // 40 now; the backup keeps 30
        Frame();
        Host.Dispose();
        var firstBefore = File.ReadAllText(Path.Combine(DataDir, "settings.json"));
        File.WriteAllText(Path.Combine(DataDir, "settings-2.json"), "{ \"coin\": 40, "); // cut off mid-write

        using var relaunched = new HeadlessHost(DataDir, Seed, AssetsDir);
        var family = Profiles.Of(relaunched.Runtime.Store);
        var progress = new Progress(relaunched.Runtime.Store);
        // Slot 1 was chosen before the shutdown, yet the new run starts on slot 0.
        Assert.Equal(100, progress.Coins);
        family.Choose(1);
        Assert.Equal(30, progress.Coins);
        Assert.Equal(3, family.Animal(1));
        relaunched.Frame();
        Assert.Equal(firstBefore, File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        Assert.Contains(relaunched.Log.Lines, l => l.Contains("settings-2.json") && l.Contains("damaged"));
        Assert.Equal(30, FileKeys("settings-2.json")["coin"]); // the good copy written back in its place
    }
}
