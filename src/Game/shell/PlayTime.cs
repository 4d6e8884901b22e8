using LittleDiner.Engine.Core;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The grown-ups' play-time limit. Counts the real time played today (the grown-ups' corner and
/// the rest picture do not count), kept with the day in the store so that it survives a restart
/// and starts afresh the next day. Once today's time is up the child finishes the level in play;
/// the next scene asked for, and any screen outside a kitchen at once, becomes the rest picture,
/// until a grown-up passes the gate there (play goes on for the rest of the day) or changes the
/// limit. Lives beside every scene from the first time it is asked for.
/// </summary>
public sealed class PlayTime : Component
{
    public const string RootName = "PlayTime";
    /// <summary>Play is written to the store in steps of this many seconds (and at each change of scene).</summary>
    public const float SaveEvery = 5f;
    /// <summary>The longest frame counted: a machine asleep with the game open is not play.</summary>
    public const float LongestFrame = 1f;

    /// <summary>The wall clock that says which day it is (tests set their own).</summary>
    public Func<DateTime> Now = static () => DateTime.Now;

    private float _unsaved;

    /// <summary>The running game's play-time keeper, made on first use; it decides every scene load from then on.</summary>
    public static PlayTime Of(Runtime runtime)
    {
        if (runtime.Find(RootName)?.GetComponent<PlayTime>() is { } kept) return kept;
        var root = runtime.CreateObject(RootName);
        runtime.DontDestroyOnLoad(root);
        var playTime = root.AddComponent<PlayTime>();
        runtime.SceneRedirect = playTime.SceneInstead;
        return playTime;
    }

    public DateOnly Today => DateOnly.FromDateTime(Now());

    private Progress Progress => new(Runtime.Store);

    /// <summary>Seconds played today, this moment's included.</summary>
    public int SecondsToday => Progress.SecondsPlayedOn(Today) + (int)_unsaved;

    /// <summary>A limit is set, today's time has reached it, and no grown-up let play go on today.</summary>
    public bool IsTimeUp
    {
        get
        {
            var progress = Progress;
            var limit = progress.PlayLimitMinutes;
            return limit > 0 && !progress.IsRestLiftedOn(Today) && SecondsToday >= limit * 60;
        }
    }

    /// <summary>A grown-up passed the gate on the rest picture: play goes on for the rest of today.</summary>
    public void LiftForToday() => Progress.LiftRest(Today);

    protected override void Update()
    {
        var scene = Runtime.ActiveSceneName;
        if (Counts(scene))
        {
            _unsaved += Math.Min(Time.UnscaledDeltaTime, LongestFrame);
            if (_unsaved >= SaveEvery) Save();
        }
        // Outside a level in play the rest comes at once; a level in play is finished first.
        if (Runtime.PendingScene == null && WaitsNow(scene) && IsTimeUp) Runtime.LoadScene(RestPicture.SceneName);
    }

    private string SceneInstead(string asked)
    {
        Save();
        return Counts(asked) && asked != TroubleCard.SceneName && IsTimeUp ? RestPicture.SceneName : asked;
    }

    private static bool Counts(string scene) => scene != RestPicture.SceneName && scene != GrownUpsCorner.SceneName;

    // Screens that show the rest as soon as the time is up: not a kitchen (its level is finished
    // first), not the first screen (its consent card is for a grown-up), nor the grown-ups' own.
    private static bool WaitsNow(string scene) =>
        Counts(scene) && Kitchens.ForScene(scene) == null && scene != Splash.SceneName && scene != TroubleCard.SceneName;

    private void Save()
    {
        if (_unsaved < 1) return;
        var whole = (int)_unsaved;
        Progress.AddPlayed(Today, whole);
        _unsaved -= whole;
    }
}
