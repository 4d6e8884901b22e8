using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>
/// The grown-ups' corner, reached from the main menu through the grown-ups' gate: the pace, the
/// music and effects volumes, the ad consent, the play-time limit, the privacy page, "show me how" (the guiding hand
/// again in every kitchen) and a reset of all progress that asks twice. Every choice is remembered at once. The screen is built here on the scene's canvas.
/// </summary>
public sealed class GrownUpsCorner : Component
{
    public const string SceneName = "GrownUps";
    public const string MenuScene = "MainMenu";
    public const string ButtonSound = "s_btn";

    /// <summary>The privacy policy page.</summary>
    public string PolicyPage = "";

    private static readonly Color4 Chosen = Color4.White, NotChosen = new(0.62f, 0.62f, 0.62f);

    /// <summary>Real seconds the second reset question takes no tap, so a double click cannot answer both.</summary>
    public const float SecondQuestionWait = 1f;

    private static readonly Vector2 LeftAnswer = new(-180, -130), RightAnswer = new(180, -130);

    private GameObject _ui = null!;
    private GameObject _confirm = null!;
    private GameObject _paceWarning = null!;
    private UIButton _resetYes = null!, _resetNo = null!;
    private int _resetStep;
    private Action? _onConfirmed;
    private double _secondAskedAt;

    /// <summary>0 while no reset is asked, 1 after the first question, 2 after the second.</summary>
    public int ResetStep => _resetStep;

    protected override void Awake()
    {
        _ui = GameObject;
        Build();
        Refresh();
    }

    // ---- the pace ----

    public void PaceRelaxed() => ChoosePace(Pace.Relaxed);
    public void PaceClassic() => ChoosePace(Pace.Classic);

    private void ChoosePace(Pace pace)
    {
        Click();
        LevelPace.Choose(Store, pace);
        Refresh();
    }

    // ---- the play-time limit ----

    /// <summary>The button of a play-time limit: "PlayLimitOff", "PlayLimit15" .. "PlayLimit60".</summary>
    public static string PlayLimitButton(int minutes) => "PlayLimit" + (minutes == 0 ? "Off" : minutes.ToString(CultureInfo.InvariantCulture));

    private void ChoosePlayLimit(int minutes)
    {
        Click();
        new Progress(Store).PlayLimitMinutes = minutes;
        Refresh();
    }

    // ---- volumes ----

    public void MusicDown() => Volume(music: true, -SoundLevels.Step);
    public void MusicUp() => Volume(music: true, SoundLevels.Step);
    public void EffectsDown() => Volume(music: false, -SoundLevels.Step);
    public void EffectsUp() => Volume(music: false, SoundLevels.Step);

    private void Volume(bool music, int by)
    {
        if (music) SoundLevels.SetMusic(Runtime, SoundLevels.Music(Store) + by);
        else SoundLevels.SetEffects(Runtime, SoundLevels.Effects(Store) + by);
        Click(); // at the new effects volume, so the grown-up hears it
        Refresh();
    }

    // ---- consent ----

    public void ConsentYes()
    {
        Click();
        new Progress(Store).GiveConsent();
        Mediation.Instance?.GrantConsent();
        Refresh();
    }

    public void ConsentNo()
    {
        Click();
        new Progress(Store).DeclineConsent();
        Mediation.Instance?.RevokeConsent();
        Refresh();
    }

    // ---- privacy, home ----

    public void Privacy()
    {
        Click();
        WebPages.Open(PolicyPage);
    }

    public void Home()
    {
        Click();
        Runtime.LoadSceneAsync(MenuScene);
    }

    // ---- the guiding hand ----

    /// <summary>The guiding hand shows the first order again, in every kitchen.</summary>
    public void ShowMeHow()
    {
        Click();
        new Progress(Store).GuideAgain();
        SetText("ResetDone", "A hand will show the first order again in every kitchen.");
    }

    // ---- reset, asked twice ----

    public void ResetProgress()
    {
        var profiles = Profiles.Of(Store);
        var active = profiles.Active;
        AskTwice(profiles.Count > 1 ? active : null, "Reset all progress?",
            profiles.Count > 1 ? "This child's coins, levels, upgrades and kitchens go back to the start." : "Coins, levels, upgrades and kitchens go back to the start.",
            "Reset", () =>
            {
                profiles.EraseProgress(active);
                SetText("ResetDone", "All progress was reset.");
            });
    }

    /// <summary>
    /// Asks a question that loses a child's progress twice before <paramref name="done"/> runs:
    /// the first with the warning answer on the left, the second with the answers swapped.
    /// </summary>
    internal void AskTwice(int? child, string title, string text, string answer, Action done)
    {
        Click();
        _resetStep = 1;
        _onConfirmed = done;
        _resetYes.GameObject.FindChild("Label")!.GetComponent<UIText>()!.Text = answer;
        if (_confirm.FindChild("ConfirmChild")?.GetComponent<UIImage>() is { } picture)
        {
            picture.Visible = child != null;
            if (child is { } slot) picture.Sprite = Runtime.Sprites.Find(ChildPicker.AnimalSprite(Profiles.Of(Store).Animal(slot)));
        }
        PlaceAnswers(reset: LeftAnswer, keep: RightAnswer);
        ShowConfirm(title, text);
    }

    public void ResetYes()
    {
        Click();
        if (_resetStep == 1)
        {
            // The second question swaps its answers and waits a moment: the second click of a
            // double click lands on "Keep", and only while it takes no tap.
            _resetStep = 2;
            _secondAskedAt = Time.RealTime;
            PlaceAnswers(reset: RightAnswer, keep: LeftAnswer);
            ShowConfirm("Are you sure?", "This cannot be undone.");
            Update();
            return;
        }
        if (_resetStep != 2) return;
        var done = _onConfirmed;
        _onConfirmed = null;
        _resetStep = 0;
        _confirm.SetActive(false);
        done?.Invoke();
    }

    public void ResetNo()
    {
        Click();
        _onConfirmed = null;
        _resetStep = 0;
        _confirm.SetActive(false);
    }

    private void PlaceAnswers(Vector2 reset, Vector2 keep)
    {
        _resetYes.GameObject.LocalPosition = new Vector3(reset, 0);
        _resetNo.GameObject.LocalPosition = new Vector3(keep, 0);
    }

    // The second question's answers take taps once its wait is over; until then they look faded.
    protected override void Update()
    {
        _children.Type(Runtime.Input.Typed);
        var ready = _resetStep != 2 || Time.RealTime - _secondAskedAt >= SecondQuestionWait;
        if (_resetYes.Interactable == ready) return;
        foreach (var answer in new[] { _resetYes, _resetNo })
        {
            answer.Interactable = ready;
            answer.GetComponent<UIImage>()!.Color = ready ? Chosen : NotChosen;
        }
    }

    // ---- the children ----

    private ChildrenPanel _children = null!;

    /// <summary>The children's profiles, on a panel over the corner.</summary>
    public ChildrenPanel Children => _children;

    public void ShowChildren()
    {
        Click();
        _children.Show();
    }

    protected override void OnDestroy() => _children.EndNaming();

    // ---- the screen ----

    private void Build()
    {
        UiBuilder.Picture(_ui, "CornerCard", "panel", new Vector2(1160, 690), Vector2.Zero, 1);
        Title("CornerTitle", "Grown-ups' corner", new Vector2(0, 292));
        UiBuilder.Button(_ui, "CornerHome", "btn_home", new Vector2(96, 96), new Vector2(-540, 292), 3, Home);

        Label("PaceLabel", "Pace", 200);
        Choice("PaceRelaxed", "Relaxed", new Vector2(-40, 200), PaceRelaxed);
        Choice("PaceClassic", "Classic", new Vector2(300, 200), PaceClassic);
        UiBuilder.Text(_ui, "PaceNote", "", 24, new Vector2(130, 146), new Vector2(760, 36), 3);
        // Classic's warning picture: a bigger and a smaller child, the bigger one ahead.
        _paceWarning = UiBuilder.Picture(_ui, "PaceWarning", "pace_older", new Vector2(50, 50), new Vector2(-192, 146), 3);

        VolumeRow("Music", 85, MusicDown, MusicUp);
        VolumeRow("Effects", 5, EffectsDown, EffectsUp);

        Label("ConsentLabel", "Chosen ads", -75);
        Choice("ConsentYes", "Yes", new Vector2(-40, -75), ConsentYes);
        Choice("ConsentNo", "No", new Vector2(300, -75), ConsentNo);

        Label("PlayLimitLabel", "Minutes a day", -155);
        for (var i = 0; i < Progress.PlayLimits.Count; i++)
        {
            var minutes = Progress.PlayLimits[i];
            Choice(PlayLimitButton(minutes), minutes == 0 ? "Off" : minutes.ToString(CultureInfo.InvariantCulture),
                new Vector2(-110 + i * 135, -155), () => ChoosePlayLimit(minutes), width: 124);
        }

        // The bottom row, a little narrower, clear of the version in the corner.
        Choice("PrivacyButton", "Privacy page", new Vector2(-405, -245), Privacy, width: 255);
        Choice("ShowMeHow", "Show me how", new Vector2(-135, -245), ShowMeHow, width: 255);
        Choice("ChildrenButton", "Children", new Vector2(135, -245), ShowChildren, width: 255);
        Choice("ResetButton", "Reset progress", new Vector2(405, -245), ResetProgress, width: 255);
        UiBuilder.Text(_ui, "ResetDone", "", 26, new Vector2(0, -305), new Vector2(700, 36), 3);
        // Which game this is, for a grown-up asked about it or looking for a newer one.
        var version = UiBuilder.Text(_ui, "Version", "Version " + GameVersion.Text, 22, new Vector2(455, -305), new Vector2(160, 32), 3).GetComponent<UIText>()!;
        version.Align = TextAlign.Right;

        _confirm = UiBuilder.Cover(_ui, "ResetConfirm", 20);
        UiBuilder.Image(_confirm, "ConfirmCard", "consent_panel", new Vector2(760, 460), Vector2.Zero, 21);
        UiBuilder.Text(_confirm, "ConfirmTitle", "", 48, new Vector2(0, 110), new Vector2(700, 70), 22);
        UiBuilder.Picture(_confirm, "ConfirmChild", "animal_1", new Vector2(110, 110), new Vector2(-300, 150), 22).GetComponent<UIImage>()!.Visible = false;
        UiBuilder.Text(_confirm, "ConfirmText", "", 30, new Vector2(0, 30), new Vector2(700, 90), 22);
        // "Reset" is drawn as a warning; "Keep" is the game's ordinary green.
        var reset = UiBuilder.WideButton(_confirm, "ResetYes", "Reset", LeftAnswer, 23, ResetYes);
        reset.GetComponent<UIImage>()!.Sprite = Runtime.Sprites.Find("btn_wide_warning");
        reset.FindChild("Label")!.GetComponent<UIText>()!.Outline = new Color4(0.55f, 0.12f, 0.1f);
        _resetYes = reset.GetComponent<UIButton>()!;
        _resetNo = UiBuilder.WideButton(_confirm, "ResetNo", "Keep", RightAnswer, 23, ResetNo).GetComponent<UIButton>()!;
        _children = new ChildrenPanel(_ui, Click, AskTwice);
    }

    private void Refresh()
    {
        var pace = LevelPace.Current(Store);
        Mark("PaceRelaxed", pace == Pace.Relaxed);
        Mark("PaceClassic", pace == Pace.Classic);
        SetText("PaceNote", pace == Pace.Relaxed
            ? "Patient customers, small orders, menus that grow level by level."
            : "For older or practised players: quick customers, the whole menu.");
        _paceWarning.SetActive(pace == Pace.Classic);
        ShowVolume("Music", SoundLevels.Music(Store));
        ShowVolume("Effects", SoundLevels.Effects(Store));
        var limit = new Progress(Store).PlayLimitMinutes;
        foreach (var minutes in Progress.PlayLimits) Mark(PlayLimitButton(minutes), minutes == limit);
        var given = new Progress(Store).Consent == ConsentAnswer.Given;
        Mark("ConsentYes", given);
        Mark("ConsentNo", !given);
    }

    private void ShowVolume(string row, int percent)
    {
        if (_ui.FindChild(row + "Bar/Fill")?.GetComponent<UIImage>() is { } fill) fill.FillAmount = percent / (float)SoundLevels.Full;
        SetText(row + "Percent", percent.ToString(CultureInfo.InvariantCulture) + " %");
    }

    private void VolumeRow(string row, float y, Action down, Action up)
    {
        Label(row + "Label", row, y);
        Small(row + "Down", "-", new Vector2(-130, y), down);
        var bar = UiBuilder.Picture(_ui, row + "Bar", "loading_bar_bg", new Vector2(330, 44), new Vector2(70, y), 3);
        var fill = UiBuilder.Picture(bar, "Fill", "loading_bar_fill", new Vector2(320, 34), Vector2.Zero, 4).GetComponent<UIImage>()!;
        fill.FillMethod = FillMethod.Horizontal;
        Small(row + "Up", "+", new Vector2(270, y), up);
        UiBuilder.Text(_ui, row + "Percent", "", 30, new Vector2(400, y), new Vector2(140, 44), 3);
    }

    private void Title(string name, string text, Vector2 at)
    {
        var t = UiBuilder.Text(_ui, name, text, 52, at, new Vector2(800, 70), 3).GetComponent<UIText>()!;
        t.Color = Color4.White;
        t.Outline = new Color4(0.17f, 0.44f, 0.62f);
    }

    private void Label(string name, string text, float y)
    {
        var t = UiBuilder.Text(_ui, name, text, 36, new Vector2(-390, y), new Vector2(300, 60), 3).GetComponent<UIText>()!;
        t.Align = TextAlign.Left;
    }

    private const float RowHeight = 76;
    // The tick, a white badge that shows on the light chosen button, stands inside its button's left
    // end, so on the narrow minutes buttons it keeps off the neighbour; the label of a ticked button
    // moves over into the room beside it.
    private const float TickSize = 48, TickInset = 8, TickRoom = TickInset + TickSize;

    private void Choice(string name, string label, Vector2 at, Action onClick, float width = 300)
    {
        var b = UiBuilder.WideButton(_ui, name, label, at, 3, onClick);
        b.GetComponent<UIImage>()!.Size = b.GetComponent<UIButton>()!.Size = new Vector2(width, RowHeight);
        // The chosen one of a pair carries a tick; a grown-up should not have to guess from the shade.
        UiBuilder.Picture(b, "Tick", "tick_badge", new Vector2(TickSize, TickSize), new Vector2(-width / 2 + TickInset + TickSize / 2, 0), 6)
            .GetComponent<UIImage>()!.Visible = false;
    }

    private void Small(string name, string label, Vector2 at, Action onClick)
    {
        var b = UiBuilder.Button(_ui, name, "button_up", new Vector2(80, 80), at, 3, onClick);
        UiBuilder.Text(b, "Label", label, 52, new Vector2(0, 4), new Vector2(80, 80), 4);
    }

    private void Mark(string name, bool chosen)
    {
        if (_ui.FindChild(name)?.GetComponent<UIImage>() is { } image) image.Color = chosen ? Chosen : NotChosen;
        if (_ui.FindChild(name + "/Tick")?.GetComponent<UIImage>() is { } tick) tick.Visible = chosen;
        if (_ui.FindChild(name + "/Label") is { } label) label.LocalPosition = new Vector3(chosen ? TickRoom / 2 : 0, 0, 0);
    }

    private void ShowConfirm(string title, string text)
    {
        SetText("ResetDone", "");
        _confirm.FindChild("ConfirmTitle")!.GetComponent<UIText>()!.Text = title;
        _confirm.FindChild("ConfirmText")!.GetComponent<UIText>()!.Text = text;
        _confirm.SetActive(true);
    }

    private void SetText(string name, string text)
    {
        if (_ui.FindChild(name)?.GetComponent<UIText>() is { } t) t.Text = text;
    }

    private void Click() => Find(ButtonSound)?.GetComponent<AudioSource>()?.Play();
}
