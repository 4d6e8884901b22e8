using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Counter;

/// <summary>
/// The money and the ways out of a level: collecting the coins that paid customers leave on the
/// counter, and the buttons of the result panels (next level, retry, home, resume, rate, more games).
/// </summary>
public sealed class CoinManager : Component
{
    /// <summary>The store page of the game is this prefix followed by <see cref="applicationId"/>.</summary>
    public string storePagePrefix = "https://littlediner.example/store/";
    public string applicationId = "com.littlediner.kitchen";
    /// <summary>The maker's page of games in the store.</summary>
    public string developerPage = "https://littlediner.example/store/developer";

    protected override void Start()
    {
        Ads()?.RequestInterstitial();
        // The kitchen is play from edge to edge: no banner covers an order or a button while it runs.
        Ads()?.HideBanner();
    }

    // ---- counter coins ----

    public void GoCoin1() => CollectCoin(1);
    public void GoCoin2() => CollectCoin(2);
    public void GoCoin3() => CollectCoin(3);
    public void GoCoin4() => CollectCoin(4);

    private static readonly string[] CounterCoins = { "Character1-coin", "Character2-coin", "Character3-coin", "Character4-coin" };
    private static readonly string[] CoinEffects = { "p_1", "p_2", "p_3", "p_4" };

    /// <summary>The counter coin of place 1 to 4 ("Character1-coin"), named after the customer who pays there.</summary>
    public static string CounterCoinName(int place) => CounterCoins[Math.Clamp(place, 1, 4) - 1];

    /// <summary>Flies the counter coin of place N to the coin counter and banks its value.</summary>
    private void CollectCoin(int place)
    {
        var counter = SceneParts.Require<ServingCounter>(this);
        var coin = Find(CounterCoinName(place));
        if (counter == null || coin == null)
        {
            Runtime.Log.Write($"counter coin {place} cannot be collected: the counter or \"Character{place}-coin\" is missing");
            return;
        }
        var effect = CoinEffects[Math.Clamp(place, 1, 4) - 1];
        Find(effect)?.GetComponent<ParticleEmitter>()?.Play();
        SceneParts.PlaySound(Runtime, "s_coin");
        if (Find("coin") is { } icon) StationMotions.Cheer(icon);

        // The coin flies to the coin counter that shows the coins, then it is back in its place, hidden.
        var flight = coin.Sequence();
        if (coin.ChildCount > 0 && Find("coin") is { } coinCounter)
        {
            var flying = coin.GetChild(0);
            var to = new Vector3(coinCounter.Position.X, coinCounter.Position.Y, flying.Position.Z);
            flight.Append(flying.MoveTo(to, 0.5f).SetEase(Ease.OutQuad))
                .AppendInterval(0.1f)
                .Append(flying.MoveTo(coin.Position, 0f))
                .Join(coin.ScaleTo(Vector3.Zero, 0f));
        }
        else flight.AppendInterval(0.6f).Append(coin.ScaleTo(Vector3.Zero, 0f));

        var value = counter.TakeCounterCoin(place);
        var progress = new Progress(Store);
        progress.Earn(value);
        PlayState.Instance.TargetMoney += value;
        if (Find("TextCoin")?.GetComponent<UIText>() is { } label) label.Text = progress.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Helper.In(Runtime)?.StopParticle(effect, 0.6f);
    }

    // ---- panel buttons ----

    /// <summary>Back to the level choice, where the level the win opened (<see cref="LevelUnlock"/>) waits.</summary>
    public void NextLevel()
    {
        Ads()?.ShowInterstitial();
        SceneParts.PlaySound(Runtime, "s_btn");
        Runtime.LoadScene("SelectionBurger");
    }

    // The kitchen's holds on the game (its pause, its question, its level's end) go with the
    // scene it leaves, so the next scene runs: retry and home need not set the game going.
    public void retry()
    {
        Ads()?.ShowInterstitial();
        SceneParts.PlaySound(Runtime, "s_btn");
        Runtime.LoadScene(Runtime.ActiveSceneName);
    }

    public void Home()
    {
        Ads()?.ShowInterstitial();
        SceneParts.PlaySound(Runtime, "s_btn");
        Runtime.LoadSceneAsync("MainMenu");
    }

    /// <summary>Resume: the kitchen's pause lets go of the game, which runs on.</summary>
    public void PauseMenu()
    {
        if (FindObjectOfType<KitchenControls>() is { } controls) controls.Resume();
        else SceneParts.PlaySound(Runtime, "s_btn");
    }

    public bool rate()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        return ParentalGate.OpenWebPage(Runtime, storePagePrefix + applicationId);
    }

    public bool more()
    {
        SceneParts.PlaySound(Runtime, "s_btn");
        return ParentalGate.OpenWebPage(Runtime, developerPage);
    }

    /// <summary>The ads facade; without one (a kitchen opened on its own, a test) the ad is skipped with a log line.</summary>
    private Mediation? Ads()
    {
        if (Mediation.Instance is { } ads) return ads;
        Runtime.Log.Write("Mediation Instance Not Found !");
        return null;
    }
}
