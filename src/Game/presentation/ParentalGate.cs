using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.UI;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The grown-ups' gate: before anything leaves the game (a web page, the ad consent, the grown-ups'
/// corner) a card asks to press and hold, for three seconds, the tile of a number that is written
/// out in words ("seven") among four number tiles. A young child cannot read the word and is
/// unlikely to hold the one right tile that long by chance; a tap opens nothing, a wrong tile or
/// the X closes the card. It lives on its own screen canvas above every scene and runs on real
/// time, so it works while the game is paused.
/// </summary>
public sealed class ParentalGate : Component
{
    public const string RootName = "ParentalGate";
    /// <summary>Above every scene's canvas, below the ads overlay.</summary>
    public const int CanvasOrder = 900;
    public const float HoldSeconds = 3f;
    public const int ChoiceCount = 4;

    private static readonly string[] Words = { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };

    private GameObject? _card;
    private readonly UIButton[] _choices = new UIButton[ChoiceCount];
    private readonly int[] _numbers = new int[ChoiceCount];
    private UIImage? _ring;
    private UIText? _question;
    private UIText? _hint;
    private Action? _onPassed;
    private float _held;

    /// <summary>The number to hold this time (1 to 9).</summary>
    public int Answer { get; private set; }
    /// <summary>The numbers on the tiles, left to right.</summary>
    public IReadOnlyList<int> Numbers => _numbers;
    public bool IsOpen => _card is { ActiveSelf: true };
    /// <summary>Seconds the right tile has been held so far.</summary>
    public float Held => _held;

    /// <summary>The running game's gate, made on first use.</summary>
    public static ParentalGate Of(Runtime runtime)
    {
        if (runtime.Find(RootName)?.GetComponent<ParentalGate>() is { } gate) return gate;
        var root = runtime.CreateObject(RootName);
        runtime.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        return root.AddComponent<ParentalGate>();
    }

    /// <summary>Asks the grown-up's question; <paramref name="passed"/> runs once it was answered right.</summary>
    public static void Ask(Runtime runtime, Action passed) => Of(runtime).Open(passed);

    /// <summary>Opens a web page only for a grown-up.</summary>
    public static void OpenWebPage(Runtime runtime, string url) => Ask(runtime, () => WebPages.Open(url));

    public void Open(Action passed)
    {
        Build();
        _onPassed = passed;
        _held = 0;
        Answer = Random.Range(1, 10);
        // Four different numbers, the answer among them at a random place.
        var place = Random.Range(0, ChoiceCount);
        for (var i = 0; i < ChoiceCount; i++)
        {
            int n;
            do n = i == place ? Answer : Random.Range(1, 10);
            while (i != place && (n == Answer || Array.IndexOf(_numbers, n, 0, i) >= 0));
            _numbers[i] = n;
            _choices[i].GetComponent<UIImage>()!.Sprite = Runtime.Sprites.Find(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _question!.Text = $"Press and hold {Words[Answer]}";
        _hint!.Text = "For grown-ups: hold the tile until the ring is full";
        _ring!.FillAmount = 0;
        _card!.SetActive(true);
    }

    /// <summary>Closes the card without opening anything.</summary>
    public void Close()
    {
        _onPassed = null;
        _held = 0;
        _card?.SetActive(false);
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
        Close();
        passed?.Invoke();
    }

    private void Chosen(int index)
    {
        if (_numbers[index] != Answer)
        {
            Close();
            return;
        }
        // Let go too soon: the ring empties and the card waits.
        _hint!.Text = "Keep holding until the ring is full";
    }

    private const float TileSize = 150, TileSpacing = 190, RingSize = 182;

    private static Vector2 TileAt(int i) => new((i - (ChoiceCount - 1) / 2f) * TileSpacing, -40);

    private void Build()
    {
        if (_card != null) return;
        _card = UiBuilder.Cover(GameObject, "GateCover", 1);
        UiBuilder.Image(_card, "GateCard", "consent_panel", new Vector2(860, 560), Vector2.Zero, 2);
        _question = UiBuilder.Text(_card, "GateQuestion", "", 48, new Vector2(0, 100), new Vector2(760, 70), 3).GetComponent<UIText>();
        _hint = UiBuilder.Text(_card, "GateHint", "", 30, new Vector2(0, -170), new Vector2(760, 50), 3).GetComponent<UIText>();
        for (var i = 0; i < ChoiceCount; i++)
        {
            var index = i;
            _choices[i] = UiBuilder.Button(_card, "GateChoice" + (i + 1), "1", new Vector2(TileSize, TileSize), TileAt(i), 4, () => Chosen(index))
                .GetComponent<UIButton>()!;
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
