using System.Globalization;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The pizza kitchen's labels: the customers served against the goal (also on the result panels),
/// the coins, and the clock's face, which empties as the level's time runs out (no seconds a child
/// would have to read). The texts are spelt once, so the labels allocate nothing while they tick.
/// </summary>
internal sealed class PizzaScoreboard(PizzaKitchenManager kitchen)
{
    private static readonly string[] ResultCounts = { "ServedComplete", "ServedFailed" };

    private string[] _servedTexts = Array.Empty<string>();
    private int _servedTextsGoal;
    // The coins change only when a customer pays: spelt again then, not every second.
    private int _coinsShown;
    private string? _coinText;
    private int _servedAtEnd = -1;

    /// <summary>
    /// The customers served as the labels and the goal bar show them: never past the goal, and held
    /// at the level's end, so a customer who pays after the level failed (or after it was won)
    /// never makes a screen say the goal was reached on a failed level.
    /// </summary>
    public int ServedShown => _servedAtEnd >= 0 ? _servedAtEnd : Math.Min(kitchen.heartcounter, kitchen.heart);

    /// <summary>The level has ended: the served count shown stays as it is now.</summary>
    public void HoldServed()
    {
        _servedAtEnd = ServedShown;
        ShowServed();
    }

    public void ShowAll()
    {
        ShowServed();
        ShowCoins();
        ShowTime();
    }

    public void ShowServed()
    {
        if (_servedTextsGoal != kitchen.heart || _servedTexts.Length == 0) SpellServedTexts(); // a new goal
        var shown = ServedShown;
        var served = shown >= 0 && shown < _servedTexts.Length ? _servedTexts[shown] : SpellServed(shown);
        SetLabel("heartText", served);
        // The result panels repeat it beside a heart, so a child sees how many were happy.
        foreach (var panel in ResultCounts)
            if (kitchen.Find(panel)?.GetComponent<UIText>() is { } count) count.Text = served;
    }

    public void ShowCoins()
    {
        var coins = new Progress(kitchen.Store).Coins;
        if (_coinText == null || coins != _coinsShown) (_coinsShown, _coinText) = (coins, coins.ToString(CultureInfo.InvariantCulture));
        SetLabel("coinText", _coinText);
    }

    public void ShowTime()
    {
        if (kitchen.Find("timeFill")?.GetComponent<UIImage>() is { } fill && kitchen.heart > 0)
            fill.FillAmount = Math.Clamp(kitchen.time / (float)(kitchen.SecondsPerCustomerNow * kitchen.heart), 0f, 1f);
    }

    private void SpellServedTexts()
    {
        _servedTextsGoal = kitchen.heart;
        _servedTexts = new string[Math.Max(kitchen.heart, 0) + 1];
        for (var n = 0; n < _servedTexts.Length; n++) _servedTexts[n] = SpellServed(n);
    }

    private string SpellServed(int served) =>
        served.ToString(CultureInfo.InvariantCulture) + "/" + kitchen.heart.ToString(CultureInfo.InvariantCulture);

    private void SetLabel(string name, string text)
    {
        if (kitchen.Find(name)?.GetComponent<UIText>() is { } label) label.Text = text;
        else kitchen.Runtime.Log.Write($"no text label \"{name}\"");
    }
}
