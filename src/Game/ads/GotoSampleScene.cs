using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Game.Ads;

/// <summary>In the test build's first scene: opens the ads test scene 3 seconds after the scene starts.</summary>
public sealed class GotoSampleScene : Component
{
    public string SampleScene = "AdsDemo";
    public float Delay = 3f;

    protected override void Start() => StartRoutine(Go());

    private IEnumerator<Wait> Go()
    {
        yield return Wait.ForSeconds(Delay);
        Runtime.LoadScene(SampleScene);
    }
}
