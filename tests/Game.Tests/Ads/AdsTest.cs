using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Ads;

namespace LittleDiner.Game.Tests.Ads;

/// <summary>
/// A game test whose ads facade talks to a recording SDK, so a test can read the exact calls
/// the game made. The desktop SDK comes back when the test ends.
/// </summary>
public abstract class AdsTest : GameTest, IDisposable
{
    protected RecordingAdsSdk Sdk { get; } = new();

    protected AdsTest(int seed = 0) : base(seed) => AdsSdk.Factory = _ => Sdk;

    /// <summary>A facade object with these ad units (JSON arrays), as a scene's first object.</summary>
    protected static string FacadeObject(string banners = """["b1"]""", string interstitials = """["i1"]""", string rewarded = """["r1"]""",
        string position = "TopCenter", string name = "Mediation") =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "Mediation", "bannerPosition": "{{position}}", "_bannerAdUnits": {{banners}}, "_interstitialAdUnits": {{interstitials}}, "_rewardedVideoAdUnits": {{rewarded}} } ] }""";

    /// <summary>Starts a facade in a scene of its own and forgets the start-up calls.</summary>
    protected Mediation StartFacade(string facadeObject)
    {
        LoadScene(Scenes.With(facadeObject), "FacadeBoot");
        Frame();
        Sdk.Clear();
        return Mediation.Instance ?? throw new InvalidOperationException("no facade after start-up");
    }

    protected Mediation StartFacade() => StartFacade(FacadeObject());

    public new void Dispose()
    {
        AdsSdk.Factory = runtime => new DesktopAdsSdk(runtime);
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
