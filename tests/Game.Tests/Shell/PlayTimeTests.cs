using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;
using LittleDiner.Game.Tests.Counter;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>The grown-ups' play-time limit: the level in play is finished, then the rest picture, which only the gate ends.</summary>
public sealed class PlayTimeTests : CounterKitchenTest
{
    private static readonly DateTime Morning = new(2026, 12, 25, 10, 0, 0);
    private static DateOnly Day(DateTime t) => DateOnly.FromDateTime(t);

    private PlayTime Keeper(Runtime runtime, DateTime now)
    {
        var keeper = PlayTime.Of(runtime);
        keeper.Now = () => now;
        return keeper;
    }

    /// <summary>A limit of that many minutes, with today's play that many seconds short of it.</summary>
    private static void AlmostUp(Runtime runtime, int minutes, int secondsLeft)
    {
        var progress = new Progress(runtime.Store);
        progress.PlayLimitMinutes = minutes;
        progress.AddPlayed(Day(Morning), minutes * 60 - secondsLeft);
    }

    [Fact]
    public void The_level_in_play_is_finished_then_the_rest_picture_shows_until_a_grown_up_passes_the_gate()
    {
        OpenKitchen("1");
        var keeper = Keeper(Runtime, Morning);
        AlmostUp(Runtime, 15, secondsLeft: 3);
        Run(5);
        Assert.True(keeper.IsTimeUp);
        Assert.Equal("Burger", Runtime.ActiveSceneName); // the child plays the level to its end

        Counter.CustomerCounter = 0; // a goal of no coins: the level ends complete
        WaitFor(() => Shows("LevelComplete"), 80, "the result panel");
        Assert.Equal(1, Runtime.Store.GetInt("burger_2")); // what the level earned is kept
        Run(1.1f);
        Tap("CompleteNext");
        Frame();
        Assert.Equal(RestPicture.SceneName, Runtime.ActiveSceneName);
        Assert.True(Find(RestPicture.LullabyObject).GetComponent<AudioSource>()!.IsPlaying, "no lullaby");

        // A child's taps on the picture are answered softly and open nothing; nor does the padlock alone.
        Runtime.Audio.ClearHistory();
        Tap("RestNight");
        Assert.Contains(TapRefusal.SoftSound, Runtime.Audio.History);
        Tap("RestGrownUps");
        Tap("GateClose");
        Run(3);
        Assert.Equal(RestPicture.SceneName, Runtime.ActiveSceneName);

        Tap("RestGrownUps");
        PassGate();
        Frame();
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Assert.False(keeper.IsTimeUp);
        Tap("PlayButton");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
        Run(PlayTime.SaveEvery + 1);
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName); // play goes on for the rest of the day
    }

    [Fact]
    public void Todays_time_survives_a_restart_and_the_next_day_starts_afresh()
    {
        Load("MainMenu");
        var keeper = Keeper(Runtime, Morning);
        AlmostUp(Runtime, 15, secondsLeft: 12);
        new Progress(Runtime.Store).DeclineConsent(); // the splash goes on to the menu
        Run(8);
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Run(5);
        Assert.Equal(RestPicture.SceneName, Runtime.ActiveSceneName); // outside a kitchen the rest comes at once
        Frame(); // the store writes at the end of a frame
        Host.Dispose();

        using (var relaunched = new HeadlessHost(DataDir, Seed, AssetsDir))
        {
            var later = Keeper(relaunched.Runtime, Morning.AddHours(5));
            Assert.InRange(later.SecondsToday, 15 * 60, 15 * 60 + 2); // the counted seconds were kept, not only the starting figure
            Assert.True(later.IsTimeUp);
            Assert.True(relaunched.Load("Splash"));
            Assert.True(relaunched.RunUntil(() => relaunched.Runtime.ActiveSceneName == RestPicture.SceneName, 10), "the menu opened after a restart");
        }

        using var nextDay = new HeadlessHost(DataDir, Seed, AssetsDir);
        var tomorrow = Keeper(nextDay.Runtime, Morning.AddDays(1));
        Assert.Equal(0, tomorrow.SecondsToday);
        Assert.False(tomorrow.IsTimeUp);
        Assert.True(nextDay.Load("MainMenu"));
        nextDay.Run(PlayTime.SaveEvery + 1);
        Assert.Equal("MainMenu", nextDay.Runtime.ActiveSceneName);
        Assert.InRange(tomorrow.SecondsToday, (int)PlayTime.SaveEvery, (int)PlayTime.SaveEvery + 2);
        Assert.Equal(15, new Progress(nextDay.Runtime.Store).PlayLimitMinutes); // the limit itself stays
    }

    [Fact]
    public void The_limit_is_off_by_default_chosen_in_the_corner_and_a_changed_limit_opens_the_game_again()
    {
        Load("GrownUps");
        var keeper = Keeper(Runtime, Morning);
        Assert.Equal(0, new Progress(Runtime.Store).PlayLimitMinutes);
        new Progress(Runtime.Store).AddPlayed(Day(Morning), 20 * 60);
        Run(3);
        Assert.Equal(20 * 60, keeper.SecondsToday); // time in the corner is not play
        Tap(GrownUpsCorner.PlayLimitButton(15));
        Assert.Equal(15, Runtime.Store.GetInt(StoredKeys.PlayLimit));
        Assert.True(keeper.IsTimeUp);
        Assert.Equal("GrownUps", Runtime.ActiveSceneName); // the grown-up is not sent away
        Tap(GrownUpsCorner.PlayLimitButton(30));
        Assert.False(keeper.IsTimeUp);
        Tap("CornerHome");
        Frame();
        Assert.Equal("MainMenu", Runtime.ActiveSceneName);
        Tap("PlayButton");
        Frame();
        Assert.Equal("SelectionBurger", Runtime.ActiveSceneName);
    }
}
