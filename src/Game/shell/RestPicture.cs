using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The calm picture shown once today's play time is up: a night sky, twinkling stars and a child
/// asleep under a blanket who breathes slowly, with a soft lullaby and no words. A tap on the
/// picture gets a soft answer and changes nothing; only the padlock, behind the grown-ups' gate,
/// opens the game again, for the rest of the day. Built here on the scene's canvas.
/// </summary>
public sealed class RestPicture : Component
{
    public const string SceneName = "Rest";
    public const string MenuScene = "MainMenu";
    public const string LullabyObject = "s_lullaby";

    private GameObject _sleeper = null!;
    private Tween? _stir;

    protected override void Awake()
    {
        var ui = GameObject;
        // The whole picture takes taps, so none falls through and each is answered.
        UiBuilder.Button(ui, "RestNight", "rest_night", new Vector2(1280, 720), Vector2.Zero, 0, Hush);
        Vector2[] stars = { new(-520, 250), new(-330, 180), new(-140, 280), new(60, 220), new(260, 290), new(-450, 60), new(420, 120), new(150, 110) };
        for (var i = 0; i < stars.Length; i++)
        {
            var star = UiBuilder.Picture(ui, "RestStar" + (i + 1), "rest_star", new Vector2(i % 3 == 0 ? 46 : 32), stars[i], 1);
            star.ScaleTo(0.6f, 1.6f + i % 4 * 0.35f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine).SetUpdateRealTime();
        }
        _sleeper = UiBuilder.Picture(ui, "RestSleeper", "rest_sleeper", new Vector2(600, 360), new Vector2(0, -150), 2);
        Breathe();
        UiBuilder.Button(ui, "RestGrownUps", "btn_lock", new Vector2(96, 96), new Vector2(572, 292), 3, GrownUps);
    }

    protected override void Start()
    {
        // The lullaby in place of the game's tune, which the next screen takes up again.
        if (Find(BgSoundScript.MusicObject)?.GetComponent<AudioSource>() is { } tune) tune.Stop();
        if (Find(LullabyObject)?.GetComponent<AudioSource>() is { } lullaby)
        {
            lullaby.IsMusic = true;
            lullaby.Play();
        }
    }

    /// <summary>The padlock: a grown-up who passes the gate lets play go on today.</summary>
    public bool GrownUps() => ParentalGate.Ask(Runtime, () =>
    {
        PlayTime.Of(Runtime).LiftForToday();
        Runtime.LoadSceneAsync(MenuScene);
    });

    // A tap on the picture: a soft sound and a sleepy stir, nothing more.
    private void Hush()
    {
        Find(TapRefusal.SoftSound)?.GetComponent<AudioSource>()?.Play();
        _stir?.Kill();
        _sleeper.LocalScale = Vector3.One;
        _stir = _sleeper.ScaleTo(new Vector3(1.04f, 0.97f, 1), 0.25f).SetLoops(2, LoopType.PingPong).SetEase(Ease.InOutSine).SetUpdateRealTime()
            .OnComplete(Breathe);
    }

    private void Breathe() =>
        _stir = _sleeper.ScaleTo(new Vector3(1, 1.03f, 1), 2.2f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine).SetUpdateRealTime();
}
