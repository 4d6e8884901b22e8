/*
 * Turns an emitter's live particles into tinted, rotated quads in window pixels, which
 * Painter.Rect puts into raylib's batch. Draw works out size, opacity, colour and angle from a
 * particle's age and the emitter's style, keeping no state per particle between frames. The first
 * call that meets a live particle runs Paint, which gets the built-in pictures through Make: read
 * from the picture cache, or painted with Skia and stored there. Both the pictures and the drawing
 * need raylib's window open, and Dispose must run before it closes.
 */
using System.Numerics;
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using Raylib_cs;
using SkiaSharp;

namespace LittleDiner.Desktop.Rendering;

/// <summary>
/// Draws the particles an emitter has alive, each fading out with age, in the look of its style:
/// soft growing puffs of smoke, twinkling sparkles, spinning coins, stretched drops of a pouring
/// drink, tumbling confetti, hearts and stars. An emitter with a sprite draws that sprite instead.
/// </summary>
public sealed class ParticleDrawer : IDisposable
{
    /// <summary>
    /// Supplies the textures of emitter sprites and the picture cache; it is passed in and not
    /// disposed here.
    /// </summary>
    private readonly SpriteTextures _sprites;
    // The five particle pictures are made when the first particle is drawn, not at start-up: most
    // screens have none. They are painted once and then read from the picture cache, as sprites
    // are, so that a start with every picture cached never loads the vector library.
    private Texture2D _soft, _sparkle, _heart, _star, _coin;
    /// <summary>
    /// True while the five textures are loaded; Draw loads them when it is false, and Dispose frees
    /// them only when it is true.
    /// </summary>
    private bool _painted;

    /// <summary>
    /// Stand in for plain white confetti, picked by the particle's index modulo the array length,
    /// so index 7 gets the third colour.
    /// </summary>
    private static readonly Color4[] Confetti =
    {
        new(0.98f, 0.36f, 0.42f), new(1f, 0.78f, 0.2f), new(0.3f, 0.78f, 0.45f), new(0.3f, 0.6f, 1f), new(0.75f, 0.45f, 0.95f),
    };

    public ParticleDrawer(SpriteTextures sprites)
    {
        _sprites = sprites;
    }

    private void Paint()
    {
        _painted = true;
        _soft = Make("soft", DrawSoft);
        _sparkle = Make("sparkle", DrawSparkle);
        _heart = Make("heart", DrawHeart);
        _star = Make("star", DrawStar);
        _coin = Make("coin", DrawCoin);
    }

    public void Draw(ParticleEmitter emitter, in WorldView view)
    {
        var k = view.WindowPixelsPerUnit;
        var particles = emitter.Alive;
        if (particles.Length > 0 && !_painted) Paint();
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            // Runs from 0 at birth to 1 at the end; a lifetime of zero or less counts as over,
            // which makes the particle fully transparent and skipped below.
            var life = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            var fade = 1f - life;
            var at = view.ToWindow(p.Position);
            var size = p.Size * k;
            var color = p.Color;
            // Window y points down, so the sign is flipped to keep positive angles turning
            // anticlockwise on screen.
            var angle = -p.Angle;
            float w = size, h = size;
            Texture2D tex;
            if (emitter.Sprite is { } sprite)
            {
                // The longer side takes the particle's size and the other keeps the proportion: a
                // 2 x 1 sprite at size 40 is drawn 40 x 20.
                w = size * sprite.Size.X / MathF.Max(sprite.Size.X, sprite.Size.Y);
                h = size * sprite.Size.Y / MathF.Max(sprite.Size.X, sprite.Size.Y);
                tex = _sprites.Get(sprite, w, h);
                // The spin narrows the quad only after the texture was asked for, so the requested
                // size does not change with the angle.
                if (emitter.Style == ParticleStyle.Coins) w *= MathF.Abs(MathF.Cos(p.Angle * MathF.PI / 180f)) * 0.8f + 0.2f;
            }
            else
            {
                switch (emitter.Style)
                {
                    case ParticleStyle.Smoke:
                        tex = _soft;
                        // Grows from 1 to 2.6 times its size over its life, while its opacity
                        // starts at 0.65.
                        w = h = size * (1f + life * 1.6f);
                        fade *= 0.65f;
                        // Exact white is taken as no colour chosen, here and in the styles below;
                        // any other colour is kept.
                        if (color == Color4.White) color = new Color4(0.82f, 0.82f, 0.84f);
                        break;
                    case ParticleStyle.Sparkle:
                        tex = _sparkle;
                        // Swings between 0.4 and 1.1 of the size; adding the index puts neighbours
                        // out of step.
                        w = h = size * (0.75f + 0.35f * MathF.Sin(p.Age * 18f + i));
                        break;
                    case ParticleStyle.Coins:
                        tex = _coin;
                        // Dividing by 45 instead of 180 flips the coin at four times the angle:
                        // full width at 0 degrees, 0.15 of it at 22.5, full again at 45.
                        w = size * (MathF.Abs(MathF.Cos(p.Angle * MathF.PI / 45f)) * 0.85f + 0.15f);
                        angle = 0;
                        break;
                    case ParticleStyle.Pour:
                        tex = _soft;
                        // A drop stretched along its fall.
                        w = size * 0.8f;
                        h = size * 2.2f;
                        // Lines the quad's y axis up with the velocity: falling straight down, (0,
                        // -5), gives 180 degrees.
                        angle = MathF.Atan2(p.Velocity.X, p.Velocity.Y) * 180f / MathF.PI;
                        // Stays opaque for the first 60% of its life and fades over the rest.
                        fade = MathF.Min(1f, fade * 2.5f);
                        break;
                    case ParticleStyle.Confetti:
                        // No picture: the zero id is swapped below for raylib's default white
                        // texture, giving a plain coloured rectangle.
                        tex = default;
                        w = size;
                        h = size * 0.55f;
                        if (color == Color4.White) color = Confetti[i % Confetti.Length];
                        break;
                    case ParticleStyle.Hearts:
                        tex = _heart;
                        if (color == Color4.White) color = new Color4(1f, 0.35f, 0.5f);
                        break;
                    default:
                        tex = _star;
                        if (color == Color4.White) color = new Color4(1f, 0.85f, 0.25f);
                        break;
                }
            }
            var tint = Painter.ToColor(color, fade);
            if (tint.A == 0) continue;
            var r = angle * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(r), MathF.Sin(r));
            var ay = new Vector2(MathF.Sin(r), -MathF.Cos(r));
            // The axes have length 1 in window pixels, so w and h go in as pixels; at angle 0 the
            // y axis is (0, -1), up on screen.
            var frame = new ScreenFrame(at, ax, ay);
            var id = tex.Id != 0 ? tex.Id : Rlgl.GetTextureIdDefault();
            Painter.Rect(id, frame, -w / 2f, -h / 2f, w / 2f, h / 2f, 0, 0, 1, 1, tint);
        }
    }

    private const int PictureSize = 64;

    private Texture2D Make(string name, Action<SKCanvas, float> paint)
    {
        // Named for the look: change the painting below, change the version.
        var key = $"particle-v1-{name}-{PictureSize}";
        if (!_sprites.Cache.TryRead(key, PictureSize, PictureSize, out var pixels))
        {
            pixels = PaintPixels(PictureSize, paint);
            _sprites.Cache.Write(key, PictureSize, PictureSize, pixels);
        }
        return SpriteTextures.Upload(pixels, PictureSize, PictureSize, mipmaps: true); // drawn from full size down to nothing
    }

    /// <summary>
    /// Skia paints with premultiplied alpha, but raylib's default blending expects straight alpha,
    /// so the read-back converts: half-transparent white goes from about 128 in each channel to 255
    /// with alpha 128. Rows are packed without padding, size * 4 bytes each.
    /// </summary>
    private static byte[] PaintPixels(int size, Action<SKCanvas, float> paint)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas, size);
        var pixels = new byte[size * size * 4];
        var straight = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels) surface.ReadPixels(straight, (IntPtr)p, size * 4, 0, 0);
        }
        return pixels;
    }

    /// <summary>
    /// Painted in white, so the tint multiplied in at drawing time becomes its colour.
    /// </summary>
    private static void DrawSoft(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 2,
            new[] { SKColors.White, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2, s / 2, s / 2, paint);
    }

    private static void DrawSparkle(SKCanvas c, float s)
    {
        DrawSoftGlow(c, s, 90);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var pb = new SKPathBuilder();
        var m = s / 2;
        // Each curve has the centre as its control point, which pulls the sides inwards and leaves
        // four thin points touching the picture's edges.
        pb.MoveTo(m, 0);
        pb.QuadTo(m, m, s, m);
        pb.QuadTo(m, m, m, s);
        pb.QuadTo(m, m, 0, m);
        pb.QuadTo(m, m, m, 0);
        using var path = pb.Detach();
        c.DrawPath(path, paint);
    }

    private static void DrawSoftGlow(SKCanvas c, float s, byte alpha)
    {
        using var glow = new SKPaint { IsAntialias = true };
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2, s / 2), s / 3,
            new[] { new SKColor(255, 255, 255, alpha), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2, s / 2, s / 3, glow);
    }

    private static void DrawHeart(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var pb = new SKPathBuilder();
        // Starts at the bottom tip, goes up the left lobe to the notch at (0.5, 0.28), then
        // mirrors back to the start, so the outline closes itself.
        pb.MoveTo(s * 0.5f, s * 0.9f);
        pb.CubicTo(s * 0.05f, s * 0.6f, s * 0.0f, s * 0.25f, s * 0.27f, s * 0.15f);
        pb.CubicTo(s * 0.4f, s * 0.1f, s * 0.48f, s * 0.2f, s * 0.5f, s * 0.28f);
        pb.CubicTo(s * 0.52f, s * 0.2f, s * 0.6f, s * 0.1f, s * 0.73f, s * 0.15f);
        pb.CubicTo(s * 1.0f, s * 0.25f, s * 0.95f, s * 0.6f, s * 0.5f, s * 0.9f);
        using var path = pb.Detach();
        c.DrawPath(path, paint);
    }

    private static void DrawStar(SKCanvas c, float s)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var pb = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Even points are the tips and odd ones the inner corners, 36 degrees apart, starting
            // straight up.
            var r = (i % 2 == 0 ? 0.48f : 0.2f) * s;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var x = s / 2 + MathF.Cos(a) * r;
            var y = s / 2 + MathF.Sin(a) * r;
            if (i == 0) pb.MoveTo(x, y); else pb.LineTo(x, y);
        }
        pb.Close();
        using var path = pb.Detach();
        c.DrawPath(path, paint);
    }

    /// <summary>
    /// Has its gold painted in, so a white particle shows it unchanged and any other colour
    /// multiplies it.
    /// </summary>
    private static void DrawCoin(SKCanvas c, float s)
    {
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(214, 150, 20) };
        c.DrawCircle(s / 2, s / 2, s * 0.47f, rim);
        using var face = new SKPaint { IsAntialias = true, Color = new SKColor(255, 205, 60) };
        c.DrawCircle(s / 2, s / 2, s * 0.38f, face);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 240, 170) };
        c.DrawCircle(s * 0.4f, s * 0.38f, s * 0.1f, shine);
    }

    public void Dispose()
    {
        if (!_painted) return;
        foreach (var t in new[] { _soft, _sparkle, _heart, _star, _coin }) Raylib.UnloadTexture(t);
        // Makes a second call do nothing, and lets a later Draw load the pictures again.
        _painted = false;
    }
}
