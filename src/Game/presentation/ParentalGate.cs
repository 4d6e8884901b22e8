using System.Globalization;
using System.Numerics;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The grown-ups' gate: before anything leaves the game (a web page, the ad consent, the grown-ups'
/// corner) a card asks a multiplication of two numbers from 3 to 9 ("6 × 7 = ?") and shows four
/// tiles, the product among neighbours from the times table; the right tile must be pressed and
/// held for two seconds. A grown-up answers at a glance; a young child can neither work it out nor
/// hold the one right tile that long by chance. A tap opens nothing; a wrong tile asks a new
/// question, and the third wrong answer in a row closes the card and keeps it shut for a while (a
/// call meanwhile is refused: the button that asked shakes, as any button that cannot act). It
/// lives on its own screen canvas above every scene and runs on real time, so it works while the
/// game is paused.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string RootName = "ParentalGate";
    /// <summary>Above every scene's canvas, below the ads overlay.</summary>
    public const int CanvasOrder = 900;
    public const float HoldSeconds = 2f;
    public const int ChoiceCount = 4;
    /// <summary>Factors of the question, both ends included.</summary>
    public const int LowestFactor = 3, HighestFactor = 9;
    /// <summary>Wrong answers in a row that shut the gate, and for how many real seconds.</summary>
    public const int WrongAnswersToLock = 3;
    public const float LockSeconds = 30f;

    private GameObject? _card;
    private readonly UIButton[] _choices = new UIButton[ChoiceCount];
    private readonly UIText[] _labels = new UIText[ChoiceCount];
    private readonly int[] _numbers = new int[ChoiceCount];
    private UIImage? _ring;
    private UIText? _question;
    private UIText? _hint;
    private Action? _onPassed;
    private float _held;
    private int _wrongInARow;
    private double _lockedUntil = double.NegativeInfinity;

    /// <summary>The two factors asked this time.</summary>
    public (int A, int B) Factors { get; private set; }
    /// <summary>The product to hold this time.</summary>
    public int Answer => Factors.A * Factors.B;
    /// <summary>The numbers on the tiles, left to right.</summary>
    public IReadOnlyList<int> Numbers => _numbers;
    public bool IsOpen => _card is { ActiveSelf: true };
    /// <summary>Seconds the right tile has been held so far.</summary>
    public float Held => _held;
    /// <summary>True while three wrong answers keep the gate shut.</summary>
    public bool IsLocked => Runtime.Clock.RealTime < _lockedUntil;

    /// <summary>The running game's gate, made on first use.</summary>
    public static ParentalGate Of(Runtime runtime)
    {
        if (runtime.Find(RootName)?.GetComponent<ParentalGate>() is { } gate) return gate;
        var root = runtime.CreateObject(RootName);
        runtime.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        // Its own soft refusal sound, so a wrong tile or a shut gate is heard on every screen (the menu has none).
        runtime.CreateObject(TapRefusal.SoftSound, root).AddComponent<AudioSource>().Clip = runtime.Clip(TapRefusal.SoftSound);
        return root.AddComponent<ParentalGate>();
    }

    /// <summary>
    /// Asks the grown-up's question; <paramref name="passed"/> runs once it was answered right.
    /// False when the gate is shut for now: a handler returns that as its own answer, so the button
    /// that asked shakes as any button that cannot act.
    /// </summary>
    public static bool Ask(Runtime runtime, Action passed) => Of(runtime).Open(passed);

    /// <summary>Opens a web page only for a grown-up; false when the gate is shut for now.</summary>
    public static bool OpenWebPage(Runtime runtime, string url) => Ask(runtime, () => WebPages.Open(url));

    /// <summary>Shows the question; false, showing nothing, while three wrong answers keep the gate shut.</summary>
    public bool Open(Action passed)
    {
        if (IsLocked) return false;
        Build();
        _onPassed = passed;
        NewQuestion();
        _hint!.Text = "For grown-ups: hold the answer until the ring is full";
        _card!.SetActive(true);
        return true;
    }

    /// <summary>Closes the card without opening anything.</summary>
    public void Close()
    {
        _onPassed = null;
        _held = 0;
        _card?.SetActive(false);
    }

    // A question unlike the last one, its product on one of four tiles among near misses.
    private void NewQuestion()
    {
        var last = Factors;
        (int, int) factors;
        do factors = (Random.Range(LowestFactor, HighestFactor + 1), Random.Range(LowestFactor, HighestFactor + 1));
        while (factors == last || factors == (last.B, last.A));
        Factors = factors;
        var wrong = NearMisses(Factors.A, Factors.B);
        var place = Random.Range(0, ChoiceCount);
        for (int i = 0, w = 0; i < ChoiceCount; i++)
        {
            _numbers[i] = i == place ? Answer : wrong[w++];
            _labels[i].Text = _numbers[i].ToString(CultureInfo.InvariantCulture);
        }
        _question!.Text = $"{Factors.A} \u00D7 {Factors.B} = ?";
        _held = 0;
        _ring!.FillAmount = 0;
    }

    /// <summary>
    /// Three different wrong products a hurried grown-up might mistake for the answer: the neighbours
    /// in the times table first (one factor one more or less), then the diagonal ones, in random order.
    /// </summary>
    private int[] NearMisses(int a, int b)
    {
        var product = a * b;
        var near = Shuffled(new[] { (a - 1) * b, (a + 1) * b, a * (b - 1), a * (b + 1) });
        var far = Shuffled(new[] { (a - 1) * (b - 1), (a + 1) * (b + 1), (a - 1) * (b + 1), (a + 1) * (b - 1), product + 10, product - 10 });
        return near.Concat(far).Where(n => n > 0 && n != product).Distinct().Take(ChoiceCount - 1).ToArray();
    }

    private int[] Shuffled(int[] items)
    {
        for (var i = items.Length - 1; i > 0; i--)
        {
            var j = Random.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var right = _choices[Array.IndexOf(_numbers, Answer)];
        // Only a hold on the tile counts: a finger slid off it onto the card starts again.
        if (!right.IsPressedInside)
        {
            _held = 0;
            _ring!.FillAmount = 0;
            return;
        }
        _ring!.GameObject.LocalPosition = right.GameObject.LocalPosition;
        _held += Time.UnscaledDeltaTime;
        _ring.FillAmount = Math.Min(1f, _held / HoldSeconds);
        if (_held < HoldSeconds) return;
        var passed = _onPassed;
        _wrongInARow = 0;
        Close();
        passed?.Invoke();
    }

    private void Chosen(int index)
    {
        if (_numbers[index] == Answer)
        {
            // Let go too soon: the ring empties and the card waits.
            _hint!.Text = "Keep holding until the ring is full";
            return;
        }
        TapRefusal.Shake(_choices[index].GameObject);
        if (++_wrongInARow >= WrongAnswersToLock)
        {
            _wrongInARow = 0;
            _lockedUntil = Runtime.Clock.RealTime + LockSeconds;
            Close();
            return;
        }
        NewQuestion();
        _hint!.Text = "Not that one: a new question";
    }

    private const float TileSize = 150, TileSpacing = 190, RingSize = 182;

    private static Vector2 TileAt(int i) => new((i - (ChoiceCount - 1) / 2f) * TileSpacing, -40);

    private void Build()
    {
        if (_card != null) return;
        _card = UiBuilder.Cover(GameObject, "GateCover", 1);
        UiBuilder.Image(_card, "GateCard", "consent_panel", new Vector2(860, 560), Vector2.Zero, 2);
        _question = UiBuilder.Text(_card, "GateQuestion", "", 64, new Vector2(0, 100), new Vector2(760, 70), 3).GetComponent<UIText>();
        _hint = UiBuilder.Text(_card, "GateHint", "", 30, new Vector2(0, -170), new Vector2(760, 50), 3).GetComponent<UIText>();
        for (var i = 0; i < ChoiceCount; i++)
        {
            var index = i;
            var tile = UiBuilder.Button(_card, "GateChoice" + (i + 1), "level_btn", new Vector2(TileSize, TileSize), TileAt(i), 4, () => Chosen(index));
            _choices[i] = tile.GetComponent<UIButton>()!;
            _labels[i] = UiBuilder.Text(tile, "Number", "", 72, new Vector2(0, 6), new Vector2(TileSize, TileSize), 5).GetComponent<UIText>()!;
            _labels[i].Color = Color4.White;
            _labels[i].Outline = UiBuilder.Brown;
        }
        // The ring is a frame round the held tile, drawn beneath it so the number stays in sight,
        // and small enough to leave the neighbouring tiles clear.
        var ring = UiBuilder.Picture(_card, "GateRing", "hold_ring", new Vector2(RingSize, RingSize), TileAt(0), 3);
        _ring = ring.GetComponent<UIImage>()!;
        _ring.FillMethod = FillMethod.Radial360;
        _ring.FillAmount = 0;
        UiBuilder.Button(_card, "GateClose", "btn_close", new Vector2(100, 100), new Vector2(380, 230), 6, Close);
        _card.SetActive(false);
    }
}
