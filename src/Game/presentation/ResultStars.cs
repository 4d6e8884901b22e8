using LittleDiner.Engine.Core;
using LittleDiner.Engine.Tweening;
using LittleDiner.Game.Core;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// The stars a completed level earned, on its result panel: the children "Star1" to "Star3" (full
/// stars over the panel's empty ones, hidden in the scene) pop in one by one, each with its own rising chime
/// ("s_star1" to "s_star3"). They run on real time, so the pause at the level's end does not hold them.
/// </summary>
public sealed class ResultStars : Component
{
    /// <summary>Seconds from the panel opening to the first star, and between two stars.</summary>
    public float FirstDelay = 0.6f, Between = 0.45f;
    private const float PopSeconds = 0.3f;

    /// <summary>Stars shown on the panel (0 until it is filled).</summary>
    public int Shown { get; private set; }

    private GameObject? Star(int k) => GameObject.FindChild("Star" + k);

    /// <summary>Fills that many stars (1 to 3), one after another.</summary>
    public void Fill(int stars)
    {
        Shown = Math.Clamp(stars, 0, 3);
        for (var k = 1; k <= Shown; k++)
        {
            if (Star(k) is not { } star) continue;
            var sound = "s_star" + k;
            star.ScaleTo(1f, PopSeconds).SetDelay(FirstDelay + (k - 1) * Between).SetEase(Ease.OutBack).SetUpdateRealTime()
                .OnComplete(() => SceneParts.PlaySound(Runtime, sound));
        }
    }
}
