using System.Buffers.Binary;
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Rendering;
using SkiaSharp;

namespace LittleDiner.Release;

/// <summary>
/// The game's icon as each system wants it, painted from the game's own art (the sprite the window
/// shows as its icon): PNGs at the usual sizes, a Windows .ico and a macOS .icns holding several sizes.
/// </summary>
public sealed class Icons(SpriteCatalog catalog, SvgLibrary svgs, string sprite)
{
    private readonly SpriteRasterizer _rasterizer = new(svgs);
    private readonly Dictionary<int, byte[]> _png = new();

    /// <summary>The icon as a PNG file of <paramref name="size"/> x <paramref name="size"/> pixels.</summary>
    public byte[] Png(int size)
    {
        if (_png.TryGetValue(size, out var png)) return png;
        var rgba = Rgba(size);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return _png[size] = data.ToArray();
    }

    /// <summary>Straight-alpha RGBA pixels of the icon, the sprite centred in a square.</summary>
    public byte[] Rgba(int size)
    {
        var layers = catalog.LayersOf(sprite);
        if (layers.Count == 0) throw new InvalidOperationException($"the icon sprite \"{sprite}\" has no layers");
        return _rasterizer.Rasterize(layers, size, size);
    }

    /// <summary>
    /// A Windows icon: 16 to 48 pixels as 32-bit bitmaps (what every part of Windows reads), 256 as a PNG.
    /// </summary>
    public byte[] Ico(IReadOnlyList<int> sizes)
    {
        var images = sizes.Select(s => s >= 256 ? Png(s) : Dib(s)).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Count);
        var offset = 6 + 16 * sizes.Count;
        for (var i = 0; i < sizes.Count; i++)
        {
            var s = sizes[i];
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);        // no palette
            w.Write((ushort)1); w.Write((ushort)32);   // planes, bits per pixel
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) w.Write(image);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An icon bitmap: a header of twice the height (colour and mask), BGRA rows bottom up, then the 1-bit mask.</summary>
    private byte[] Dib(int size)
    {
        var rgba = Rgba(size);
        var maskStride = (size + 31) / 32 * 4;
        var bytes = new byte[40 + size * size * 4 + maskStride * size];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span[0..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], size * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], size * size * 4 + maskStride * size);
        var pixels = span[40..];
        var mask = span[(40 + size * size * 4)..];
        for (var y = 0; y < size; y++)
        {
            var row = size - 1 - y; // bottom up
            for (var x = 0; x < size; x++)
            {
                var src = (y * size + x) * 4;
                var dst = (row * size + x) * 4;
                pixels[dst] = rgba[src + 2];
                pixels[dst + 1] = rgba[src + 1];
                pixels[dst + 2] = rgba[src];
                pixels[dst + 3] = rgba[src + 3];
                if (rgba[src + 3] == 0) mask[row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bytes;
    }

    /// <summary>A macOS icon family: PNG images under their type codes, each with its pixel size.</summary>
    public byte[] Icns()
    {
        (string Type, int Size)[] entries =
        [
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
        ];
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            var png = Png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + png.Length);
            body.Write(length);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        Span<byte> total = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(total, 8 + (int)body.Length);
        file.Write(total);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
