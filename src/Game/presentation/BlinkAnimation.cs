using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Game.Presentation;

/// <summary>
/// Plays a sequence of pictures on its own sprite: a blinking customer, a sparkle. Each frame shows
/// after <see cref="time"/> seconds; with <see cref="loop"/> the sequence starts over after the last.
/// </summary>
public sealed class BlinkAnimation : Component
{
    public Sprite[] animArray = Array.Empty<Sprite>();
    /// <summary>Seconds per frame.</summary>
    public float time = 0.5f;
    /// <summary>Start again after the last frame.</summary>
    public bool loop;

    protected override void Start() => statCardAnimation();

    /// <summary>Starts another forward run of the frames (runs already going carry on beside it).</summary>
    public void statCardAnimation() => StartRoutine(Forward());

    /// <summary>Plays the frames backwards once on the sprite of the named object.</summary>
    public void repeatAnimation(string name) => StartRoutine(Backward(name));

    private IEnumerator<Wait> Forward()
    {
        // Without frames a looping run would never wait: it ends at once instead.
        do
        {
            foreach (var frame in animArray)
            {
                yield return Wait.ForSeconds(time);
                SpriteLooks.Show(GameObject, frame);
            }
        } while (loop && animArray.Length > 0);
    }

    private IEnumerator<Wait> Backward(string name)
    {
        for (var k = animArray.Length - 1; k >= 0; k--)
        {
            yield return Wait.ForSeconds(time);
            SpriteLooks.Show(Find(name), animArray[k]);
        }
    }
}
