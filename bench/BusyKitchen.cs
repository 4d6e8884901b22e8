/*
 * Builds a repeatable, crowded scene that the benchmarks and the drawing harness use as their
 * load. Build creates a Runtime and fills it in turn with a camera, a backdrop, tweened sprites,
 * timer objects, a canvas of labels and bars, and looping particle emitters. It steps no frame
 * itself: the caller runs the frames, and disposes the runtime when done. Both random seeds are
 * fixed, so the same arguments lay out the same scene and timings can be compared between runs.
 */
using System.Numerics;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;

namespace LittleDiner.Bench;

/// <summary>A kitchen at its busiest: many sprites moving on endless tweens, timed routines, labels and particles.</summary>
public static class BusyKitchen
{
    public static readonly string[] SpriteNames =
        { "burger-beef", "fries", "coin", "plate", "customer1", "grill", "heart", "star", "meat-cooked", "fill-glass" };

    public static Runtime Build(SpriteCatalog catalog, int sprites = 300, int routines = 100)
    {
        var runtime = new Runtime(seed: 1, sprites: catalog);
        var camera = runtime.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var bg = runtime.CreateObject("Background");
        bg.AddComponent<SpriteRenderer>().Sprite = catalog.Find("kitchen_bg");
        bg.GetComponent<SpriteRenderer>()!.SortingOrder = -100;

        // Fixed seed: item positions repeat from run to run, with X from -8 up to 8 and Y from -4
        // up to 4.
        var rnd = new Random(7);
        for (var i = 0; i < sprites; i++)
        {
            var o = runtime.CreateObject("item" + i);
            o.LocalPosition = new Vector3(rnd.NextSingle() * 16 - 8, rnd.NextSingle() * 8 - 4, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = catalog.Find(SpriteNames[i % SpriteNames.Length]);
            // Orders cycle through 0 to 8, so sorting has real work to do and every item stays
            // above the backdrop's -100.
            r.SortingOrder = i % 9;
            r.FlipX = i % 3 == 0;
            if (i % 10 == 0) r.SetWobble(true);
            // Each item moves and breathes for ever, as the counter's food and customers do.
            o.MoveXY(o.LocalPosition.X + 1, o.LocalPosition.Y + 0.5f, 0.7f + i % 5 * 0.1f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine);
            // Tweens overlap by index: item 0 moves, scales and turns, item 1 only moves. With 300
            // sprites that makes 300 + 150 + 100 = 550 endless tweens.
            if (i % 2 == 0) o.ScaleTo(1.2f, 0.5f).SetLoops(-1, LoopType.PingPong);
            if (i % 3 == 0) o.RotateAxisTo(2, 20f, 0.6f).SetLoops(-1, LoopType.PingPong);
        }
        // Periods run from 0.05 to 0.23 s in seven steps, which spreads the wake-ups over
        // different frames.
        for (var i = 0; i < routines; i++)
            runtime.CreateObject("timer" + i).AddComponent<KitchenTimer>().Period = 0.05f + i % 7 * 0.03f;

        var ui = runtime.CreateObject("UI");
        ui.AddComponent<Canvas>();
        for (var i = 0; i < 12; i++)
        {
            var label = runtime.CreateObject("label" + i, ui);
            label.LocalPosition = new Vector3(-560 + i * 100, 320, 0);
            var t = label.AddComponent<UIText>();
            t.Text = "Order " + i;
            t.FontSize = 24;
            t.Outline = Color4.Black;
            var bar = runtime.CreateObject("bar" + i, ui);
            bar.LocalPosition = new Vector3(-560 + i * 100, 280, 0);
            var img = bar.AddComponent<UIImage>();
            img.Size = new Vector2(80, 12);
            img.FillMethod = i % 2 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            img.FillAmount = 0.6f;
        }
        for (var i = 0; i < 4; i++)
        {
            var fx = runtime.CreateObject("smoke" + i);
            fx.LocalPosition = new Vector3(-6 + i * 4, -2, 0);
            var e = fx.AddComponent<ParticleEmitter>();
            // The cast takes the styles numbered 0 to 3, so reordering that enum changes what this
            // scene measures.
            e.Style = (ParticleStyle)i;
            e.Rate = 20;
            e.Loop = true;
            e.Play();
        }
        return runtime;
    }

    /// <summary>A routine that waits and counts, like a station's cooking timer.</summary>
    public sealed class KitchenTimer : Component
    {
        public float Period = 0.1f;
        public int Ticks;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator<Wait> Run()
        {
            while (true)
            {
                // Period is read again on each pass, so a new value counts from the next wait. The
                // frame wait after the tick makes a full cycle longer than Period.
                yield return Wait.ForSeconds(Period);
                Ticks++;
                yield return Wait.Frame;
            }
        }
    }
}
