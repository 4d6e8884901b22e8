using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using Raylib_cs;

namespace LittleDiner.Desktop.Rendering;

/// <summary>
/// Draws the scene tree into the window: the design frame letterboxed in the window, the world
/// through the main camera, then the screen canvases over it, in the order the draw list gives.
/// Everything is drawn straight at window resolution, so sprites are rasterised as big as they appear.
/// </summary>
public sealed class SceneRenderer(SpriteTextures sprites, TextDrawer text, ParticleDrawer particles)
{
    /// <summary>What shows where nothing is drawn inside the frame; the bars outside it are black.</summary>
    public static readonly Color FrameColor = new(246, 236, 220, 255);

    /// <summary>How far a wobbling sprite squashes, and how fast.</summary>
    public const float WobbleAmount = 0.07f, WobbleHertz = 2.2f;

    public DrawList List { get; } = new();

    public void Draw(Runtime runtime, Letterbox box)
    {
        // One clear of the whole screen in the frame's colour where the frame fills the window (a
        // clear is the GL's cheapest fill, where a frame-sized rectangle is blended over every pixel
        // before the opaque background covers it again); black bars and the frame's colour inside
        // them where the window has another shape.
        var (fx, fy, fw, fh) = box.Frame;
        var bars = fx > 0 || fy > 0 || fw < Raylib.GetScreenWidth() || fh < Raylib.GetScreenHeight();
        Raylib.ClearBackground(bars ? Color.Black : FrameColor);
        Raylib.BeginScissorMode(fx, fy, fw, fh);
        if (bars) Raylib.ClearBackground(FrameColor);
        var view = WorldView.Of(runtime.MainCamera, box);
        sprites.PixelsPerUnit = view.WindowPixelsPerUnit;
        List.Build(runtime);
        var realTime = runtime.Clock.RealTime;
        for (var i = 0; i < List.Count; i++)
        {
            var item = List[i];
            switch (item.Component)
            {
                case SpriteRenderer s: DrawSprite(s, view, realTime); break;
                case UIImage img: DrawImage(img, view); break;
                case UIText label: text.Draw(label, ScreenFrame.Of(label.GameObject, view)); break;
                case ParticleEmitter p: particles.Draw(p, view); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    private void DrawSprite(SpriteRenderer s, in WorldView view, double realTime)
    {
        var sprite = s.Sprite!;
        var frame = ScreenFrame.Of(s.GameObject, view);
        var hw = sprite.Size.X / 2f;
        var hh = sprite.Size.Y / 2f;
        float x0 = -hw, x1 = hw, y0 = -hh, y1 = hh;
        if (s.Wobble)
        {
            // A soft jelly squash standing on the sprite's bottom edge: wider as it gets lower, and back.
            var t = (float)(realTime - s.WobbleSince);
            var ease = MathF.Min(1f, t / 0.15f);
            var q = WobbleAmount * ease * MathF.Sin(t * WobbleHertz * 2f * MathF.PI);
            x0 *= 1f + q;
            x1 *= 1f + q;
            y1 = -hh + (y1 + hh) * (1f - q);
        }
        var (w, h) = PixelsOf(sprite, frame, view);
        var tex = sprites.Get(sprite, w, h);
        float u0 = 0, u1 = 1;
        if (s.FlipX) (u0, u1) = (1, 0);
        Painter.Rect(tex.Id, frame, x0, y0, x1, y1, u0, 0, u1, 1, Painter.ToColor(s.Color));
    }

    /// <summary>
    /// The pixels a world sprite is rasterised at: at least its own size on screen, so a pop-in
    /// from scale 0 does not make a picture per frame.
    /// </summary>
    private static (float W, float H) PixelsOf(Sprite sprite, in ScreenFrame frame, in WorldView view)
    {
        var natural = view.WindowPixelsPerUnit;
        return (MathF.Max(frame.AxisX.Length() * sprite.Size.X, sprite.Size.X * natural),
                MathF.Max(frame.AxisY.Length() * sprite.Size.Y, sprite.Size.Y * natural));
    }

    /// <summary>
    /// Asks for the pictures the active scene can show, to be made on the frames after (see
    /// <see cref="SpriteTextures.MakeWanted"/>) rather than when first drawn: every sprite and UI
    /// image of the scene, shown or not, at the size it has now, every other sprite the scene
    /// names (a kitchen's recipe pictures, faces, looks) at its own size on screen, and the font
    /// atlas of each of its labels.
    /// </summary>
    public void WantScenePictures(Runtime runtime, Letterbox box)
    {
        var view = WorldView.Of(runtime.MainCamera, box);
        sprites.PixelsPerUnit = view.WindowPixelsPerUnit;
        var placed = new HashSet<Sprite>();
        var stack = new Stack<GameObject>(runtime.Roots);
        while (stack.TryPop(out var o))
        {
            foreach (var c in o.Components)
            {
                if (c is SpriteRenderer { Sprite: { } s })
                {
                    var (w, h) = PixelsOf(s, ScreenFrame.Of(o, view), view);
                    sprites.Want(s, w, h);
                }
                else if (c is UIImage { Sprite: { } i } img)
                {
                    var frame = ScreenFrame.Of(o, view);
                    sprites.Want(i, frame.AxisX.Length() * img.Size.X, frame.AxisY.Length() * img.Size.Y);
                    placed.Add(i); // a UI picture's size is its image's, not the sprite's own
                }
                else if (c is UIText label)
                    text.Want(label.FontSize * ScreenFrame.Of(o, view).AxisY.Length());
            }
            foreach (var child in o.Children) stack.Push(child);
        }
        var natural = view.WindowPixelsPerUnit;
        foreach (var s in runtime.SceneSprites)
            if (!placed.Contains(s)) sprites.Want(s, s.Size.X * natural, s.Size.Y * natural);
    }

    private void DrawImage(UIImage img, in WorldView view)
    {
        var frame = ScreenFrame.Of(img.GameObject, view);
        var hw = img.Size.X / 2f;
        var hh = img.Size.Y / 2f;
        uint texture;
        if (img.Sprite is { } sprite) texture = sprites.Get(sprite, frame.AxisX.Length() * img.Size.X, frame.AxisY.Length() * img.Size.Y).Id;
        else texture = Rlgl.GetTextureIdDefault();
        var color = Painter.ToColor(img.Color);
        var amount = Math.Clamp(img.FillAmount, 0f, 1f);
        switch (img.FillMethod)
        {
            case FillMethod.None:
                Painter.Rect(texture, frame, -hw, -hh, hw, hh, 0, 0, 1, 1, color);
                break;
            case FillMethod.Horizontal when amount > 0:
                if (img.FillClockwise) Painter.Rect(texture, frame, -hw, -hh, -hw + 2 * hw * amount, hh, 0, 0, amount, 1, color);
                else Painter.Rect(texture, frame, hw - 2 * hw * amount, -hh, hw, hh, 1 - amount, 0, 1, 1, color);
                break;
            case FillMethod.Vertical when amount > 0:
                if (img.FillClockwise) Painter.Rect(texture, frame, -hw, -hh, hw, -hh + 2 * hh * amount, 0, 1 - amount, 1, 1, color);
                else Painter.Rect(texture, frame, -hw, hh - 2 * hh * amount, hw, hh, 0, 0, 1, amount, color);
                break;
            case FillMethod.Radial360 when amount > 0:
                Painter.Radial(texture, frame, hw, hh, amount, img.FillClockwise, color);
                break;
        }
    }
}
