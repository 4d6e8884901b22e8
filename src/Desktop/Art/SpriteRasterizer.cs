using LittleDiner.Engine.Rendering;
using SkiaSharp;

namespace LittleDiner.Desktop.Art;

/// <summary>Paints a sprite's SVG layers, bottom to top, each stretched to fill its box, into straight-alpha RGBA pixels.</summary>
public sealed class SpriteRasterizer(SvgLibrary svgs)
{
    public byte[] Rasterize(IReadOnlyList<SpriteCatalog.Layer> layers, int width, int height)
    {
        var premul = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premul) ?? throw new ArtException($"cannot make a {width} x {height} picture");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        foreach (var layer in layers)
        {
            var picture = svgs.PictureOf(layer.Svg);
            var cull = picture.CullRect;
            canvas.Save();
            // Boxes are fractions of the sprite, y from the top; a layer fills its box exactly.
            canvas.Translate(layer.X * width, layer.Y * height);
            canvas.Scale(layer.W * width / cull.Width, layer.H * height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
        canvas.Flush();
        // The window blends straight alpha, so read the pixels back un-premultiplied.
        var pixels = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = pixels)
                if (!surface.ReadPixels(straight, (IntPtr)p, width * 4, 0, 0))
                    throw new ArtException($"cannot read back a {width} x {height} picture");
        }
        return pixels;
    }
}
