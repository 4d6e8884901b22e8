/*
 * Checks that ScaleBtnEffect makes an object's scale pulse between its loaded size and a tenth
 * more, one cycle a second, until the component is destroyed.
 */
using System.Numerics;
using LittleDiner.Game.Tests.TestSupport;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Tests.Presentation;

public sealed class ScaleBtnEffectTests : GameTest
{
    [Fact]
    public void The_pulse_adds_a_tenth_to_the_scale_and_comes_back_every_second()
    {
        LoadScene(Scenes.With(
            """{ "name": "Coin", "scale": [1, 1, 1], "sprite": "button_up", "components": [ { "type": "ScaleBtnEffect" } ] }""",
            """{ "name": "Big", "scale": [2, 3, 1], "sprite": "button_up", "components": [ { "type": "ScaleBtnEffect" } ] }"""));
        var coin = Find("Coin");
        var big = Find("Big");

        // The big object is needed because at scale 1 adding and multiplying look alike.
        // Multiplying by 1.1 would take (2, 3) to (2.2, 3.3).
        var peaks = new List<Vector3>();
        for (var cycle = 0; cycle < 3; cycle++)
        {
            Run(0.5f);
            AssertNear(new Vector3(1.1f, 1.1f, 1), coin.LocalScale);
            peaks.Add(big.LocalScale);
            Run(0.5f);
            AssertNear(Vector3.One, coin.LocalScale);
        }
        // Added, not multiplied: (2, 3) grows to (2.1, 3.1).
        Assert.All(peaks, p => AssertNear(new Vector3(2.1f, 3.1f, 1), p));
    }

    [Fact]
    public void The_pulse_stops_when_the_effect_is_removed()
    {
        LoadScene(Scenes.With("""{ "name": "Coin", "sprite": "button_up", "components": [ { "type": "ScaleBtnEffect" } ] }"""));
        // Stops mid-growth, where a pulse still running would visibly change the scale.
        Run(0.25f);
        Runtime.Destroy(Get<ScaleBtnEffect>("Coin"));
        // Lets the removal take effect before the scale is recorded; the next 0.3 s must then
        // leave it exactly equal.
        Frame();
        var frozen = Find("Coin").LocalScale;
        Run(0.3f);
        Assert.Equal(frozen, Find("Coin").LocalScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");
}
