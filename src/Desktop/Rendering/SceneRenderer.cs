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
        Raylib.ClearBackground(Color.Black);
        var (fx, fy, fw, fh) = box.Frame;
        Raylib.DrawRectangle(fx, fy, fw, fh, FrameColor);
        Raylib.BeginScissorMode(fx, fy, fw, fh);
        var view = WorldView.Of(runtime.MainCamera, box);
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
        var drawnW = frame.AxisX.Length() * sprite.Size.X;
        var drawnH = frame.AxisY.Length() * sprite.Size.Y;
        // Rasterise at least at the sprite's own size on screen, so a pop-in from scale 0 does not make a picture per frame.
        var natural = view.WindowPixelsPerUnit;
        var tex = sprites.Get(sprite, MathF.Max(drawnW, sprite.Size.X * natural), MathF.Max(drawnH, sprite.Size.Y * natural));
        float u0 = 0, u1 = 1;
        if (s.FlipX) (u0, u1) = (1, 0);
        Painter.Rect(tex.Id, frame, x0, y0, x1, y1, u0, 0, u1, 1, Painter.ToColor(s.Color));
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
