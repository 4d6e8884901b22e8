using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// A bowl whose contents change while the player stirs: each <see cref="waitInSeconds"/> the next
/// stage of the mix shows on the sprite of <see cref="NameOfSprite"/>, with a little flip. Stopping
/// and starting again goes on from the next stage; the stages never go back.
/// </summary>
public sealed class BowlMixingAnimation : Component
{
    public const string StageStep = nameof(NextStage);

    /// <summary>The stages of the mix, in order.</summary>
    public Sprite[] animArray = Array.Empty<Sprite>();
    /// <summary>The number of stages (taken from <see cref="animArray"/> at start).</summary>
    public int limit;
    /// <summary>True while the mixing may be started.</summary>
    public bool Flag;
    /// <summary>Stages shown so far.</summary>
    public int counterOfLimit;
    /// <summary>Seconds between stages.</summary>
    public float waitInSeconds;
    /// <summary>The object whose sprite shows the stages.</summary>
    public string NameOfSprite = "";

    protected override void Start()
    {
        counterOfLimit = 0;
        Flag = true;
        limit = animArray.Length;
    }

    public void StartAnimation()
    {
        if (!Flag) return;
        InvokeRepeating(StageStep, waitInSeconds, waitInSeconds);
        Find(NameOfSprite)?.FadeTo(1f, 0.5f);
        Flag = false;
    }

    public void StopAnimation()
    {
        CancelInvoke(StageStep);
        Flag = true;
    }

    public void ShakeLayer() => StartRoutine(Flip());

    /// <summary>The repeating step: shows the next stage, if any is left.</summary>
    public void NextStage()
    {
        if (counterOfLimit >= limit || counterOfLimit >= animArray.Length) return;
        SpriteLooks.Show(Find(NameOfSprite), animArray[counterOfLimit]);
        StartRoutine(Flip());
        counterOfLimit++;
    }

    private IEnumerator<Wait> Flip()
    {
        yield return Wait.ForSeconds(0.5f);
        SpriteLooks.Mirror(Find(NameOfSprite), true);
        yield return Wait.ForSeconds(0.5f);
        SpriteLooks.Mirror(Find(NameOfSprite), false);
    }
}
