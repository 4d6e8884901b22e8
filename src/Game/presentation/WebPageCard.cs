using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// Tells the grown-up who passed the gate that a web page could not be opened (no browser on the
/// machine, an address the game refuses) and shows its address, so it can be typed elsewhere. A
/// small card on its own screen canvas above every scene, kept across scene loads; its X closes it.
/// </summary>
public sealed class WebPageCard : Component
{
    public const string RootName = "WebPageCard";
    /// <summary>Above the grown-ups' gate (which has closed by then), below the ads overlay.</summary>
    public const int CanvasOrder = ParentalGate.CanvasOrder + 10;
    /// <summary>Characters on one line of the address; a longer one is broken over lines.</summary>
    public const int AddressLine = 42;

    private GameObject? _card;

    public bool IsShown => _card is { ActiveSelf: true };

    /// <summary>The running game's card, made (hidden) on first use.</summary>
    public static WebPageCard Of(Runtime runtime)
    {
        if (runtime.Find(RootName)?.GetComponent<WebPageCard>() is { } card) return card;
        var root = runtime.CreateObject(RootName);
        runtime.DontDestroyOnLoad(root);
        root.AddComponent<Engine.UI.Canvas>().SortingOrder = CanvasOrder;
        return root.AddComponent<WebPageCard>();
    }

    // A page whose opener gave up after it had started is said here, on the game's own thread.
    protected override void Update()
    {
        if (!WebPages.TryTakeNotOpened(out var url)) return;
        Runtime.Log.Write($"web page {url}: its opener ended with an error, nothing was opened");
        Show(url);
    }

    /// <summary>Shows the card for that address.</summary>
    public void Show(string url)
    {
        Build();
        _card!.FindChild("WebPageAddress")!.GetComponent<Engine.UI.UIText>()!.Text = Broken(url);
        _card.SetActive(true);
    }

    public void Close() => _card?.SetActive(false);

    /// <summary>The address over as many lines as it needs (the labels do not wrap by themselves).</summary>
    public static string Broken(string url)
    {
        if (url.Length <= AddressLine) return url;
        var lines = new List<string>();
        for (var i = 0; i < url.Length; i += AddressLine) lines.Add(url.Substring(i, Math.Min(AddressLine, url.Length - i)));
        return string.Join("\n", lines);
    }

    private void Build()
    {
        if (_card != null) return;
        _card = UiBuilder.Cover(GameObject, "Card", 1);
        UiBuilder.Image(_card, "WebPagePanel", "consent_panel", new Vector2(760, 420), Vector2.Zero, 2);
        UiBuilder.Text(_card, "WebPageTitle", "The page could not be opened", 40, new Vector2(0, 40), new Vector2(680, 60), 3);
        UiBuilder.Text(_card, "WebPageHint", "Open this address in a web browser:", 28, new Vector2(0, -20), new Vector2(680, 40), 3);
        UiBuilder.Text(_card, "WebPageAddress", "", 28, new Vector2(0, -90), new Vector2(680, 90), 3);
        UiBuilder.Button(_card, "WebPageClose", "btn_close", new Vector2(100, 100), new Vector2(330, 160), 4, Close);
    }
}
