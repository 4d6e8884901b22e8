using System.Numerics;
using LittleDiner.Engine.UI;
using Raylib_cs;

namespace LittleDiner.Desktop.Rendering;

/// <summary>
/// Labels in the game's font. The font is loaded at a few sizes with mipmapped, smoothly filtered
/// atlases, and each label uses the smallest atlas at least as big as it is drawn, so text stays
/// crisp from small captions to big titles at any window size. Only the atlases a scene's labels
/// need are built (the big ones are only needed in a big window, and the biggest holds 16 MB of
/// pixels): the sizes the first frame draws before it, without mipmaps; the sizes a scene asks for
/// ahead (<see cref="Want"/>) and the mipmaps one a frame afterwards (<see cref="BuildOneMore"/>);
/// any other size when a label first needs it.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    // Each about the biggest its atlas picture size holds (80 px fits 1024 x 1024 where 96 takes twice that).
    private static readonly int[] AtlasSizes = { 24, 48, 80, 144, 192 };
    private readonly Font?[] _fonts = new Font?[AtlasSizes.Length];
    private readonly bool[] _mipmapped = new bool[AtlasSizes.Length];
    private readonly bool[] _wanted = new bool[AtlasSizes.Length];
    private readonly string _fontPath;
    private readonly int[] _codepoints;

    public TextDrawer(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new Art.ArtException($"font {fontPath} is missing");
        _fontPath = fontPath;
        _codepoints = Codepoints();
        Atlas(0); // the smallest is quick to build, and proves the font file readable before the game starts
    }

    /// <summary>How many of the atlases are built so far.</summary>
    public int Built => _fonts.Count(f => f != null);

    private Font Atlas(int index)
    {
        if (_fonts[index] is { } built) return built;
        var font = Raylib.LoadFontEx(_fontPath, AtlasSizes[index], _codepoints, _codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) throw new Art.ArtException($"font {_fontPath} cannot be read");
        // Smooth at once, mipmapped later (BuildOneMore): the first mipmaps software GL makes cost a lot.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        LetGoOfGlyphPictures(font);
        _fonts[index] = font;
        return font;
    }

    // Each glyph's own picture stays in memory after the atlas is made from them, and drawing and
    // measuring use only the atlas (megabytes for the big sizes). Unloading the font later frees
    // each glyph picture again, which is harmless once it is null.
    private static unsafe void LetGoOfGlyphPictures(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            Raylib.UnloadImage(glyph.Image);
            glyph.Image.Data = null;
        }
    }

    private static int IndexFor(float pixelSize)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>Asks for the atlas a label drawn <paramref name="pixelSize"/> pixels high uses, to be built ahead (by <see cref="BuildOneMore"/>).</summary>
    public void Want(float pixelSize)
    {
        if (pixelSize >= 1f) _wanted[IndexFor(pixelSize)] = true;
    }

    /// <summary>Mipmaps one built atlas that has none yet (text drawn from one without is slow in software GL); false when none is left.</summary>
    private bool MipmapOne()
    {
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is not { } font || _mipmapped[i]) continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _fonts[i] = font;
            _mipmapped[i] = true;
            return true;
        }
        return false;
    }

    /// <summary>Mipmaps one built atlas, else builds the smallest one asked for ahead; false when none is left to do.</summary>
    public bool BuildOneMore()
    {
        if (MipmapOne()) return true;
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] != null || !_wanted[i]) continue;
            Atlas(i);
            return true;
        }
        return false;
    }

    // Latin letters with accents, and the few symbols the game shows.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public Font FontFor(float pixelSize) => Atlas(IndexFor(pixelSize));

    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    public void Draw(UIText label, in ScreenFrame frame)
    {
        // Font size and box are in the label's own units; the frame's y axis says how many pixels that is.
        var unit = frame.AxisY.Length();
        var px = label.FontSize * unit;
        if (px < 1f) return;
        var font = FontFor(px);
        var spacing = Spacing(px);
        var size = Raylib.MeasureTextEx(font, label.Text, px, spacing);
        var boxW = label.Size.X * unit;
        var left = label.Align switch
        {
            TextAlign.Left => -boxW / 2f,
            TextAlign.Right => boxW / 2f - size.X,
            _ => -size.X / 2f,
        };
        var origin = new Vector2(-left, size.Y / 2f);
        var angle = MathF.Atan2(frame.AxisX.Y, frame.AxisX.X) * 180f / MathF.PI;
        var at = frame.Origin;
        if (label.Outline.A > 0)
        {
            var outline = Painter.ToColor(label.Outline);
            var t = MathF.Max(1f, px * 0.07f);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(a) * t, MathF.Sin(a) * t);
                Raylib.DrawTextPro(font, label.Text, at + offset, origin, angle, px, spacing, outline);
            }
        }
        Raylib.DrawTextPro(font, label.Text, at, origin, angle, px, spacing, Painter.ToColor(label.Color));
    }

    public void Dispose()
    {
        foreach (var f in _fonts)
            if (f is { } font) Raylib.UnloadFont(font);
        Array.Clear(_fonts);
        Array.Clear(_mipmapped);
    }
}
