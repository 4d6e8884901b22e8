using System.Diagnostics;
using System.Runtime.InteropServices;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using Raylib_cs;

namespace LittleDiner.Desktop.Art;

/// <summary>
/// The GPU pictures of the sprites, made at the size asked for when first needed, or ahead when a
/// scene asks for the pictures it can show: from the disk cache when it has them, else rasterised
/// from the SVG layers (and then cached). Needs an open window. A picture is made at about the
/// size it is drawn, so it has no mipmaps: they would add a third to the memory of every picture
/// for a smoothing that shows nowhere (the few pictures drawn steadily smaller, such as the
/// padlocks at a little over half, look the same with and without), and software GL spends as long
/// making them as uploading the picture.
/// </summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly SpriteCatalog _catalog;
    private readonly SvgLibrary _svgs;
    private readonly SpriteRasterizer _rasterizer;
    private readonly ArtCache _cache;
    private readonly Log _log;
    private readonly Dictionary<long, Texture2D> _textures = new();

    public SpriteTextures(SpriteCatalog catalog, SvgLibrary svgs, ArtCache cache, Log log)
    {
        _catalog = catalog;
        _svgs = svgs;
        _rasterizer = new SpriteRasterizer(svgs);
        _cache = cache;
        _log = log;
    }

    // The scene each picture was last drawn or asked for in, by number (see BeginScene).
    private readonly Dictionary<long, int> _lastScene = new();
    private int _scene;

    public int Count => _textures.Count;

    /// <summary>Window pixels to a world unit now: a sprite's own size on screen, where its sizes' ladder stands.</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>A new scene starts: pictures it neither draws nor asks for can be let go (<see cref="ReleaseUnused"/>).</summary>
    public void BeginScene() => _scene++;

    /// <summary>
    /// Lets go of every picture the scene that began last has neither drawn nor asked for (once it
    /// has drawn its first frame and asked for the pictures it can show): the pictures of the scene
    /// before that this one does not use. Returns how many were let go; one needed again is read
    /// back from the disk cache.
    /// </summary>
    public int ReleaseUnused()
    {
        List<long>? old = null;
        foreach (var (key, scene) in _lastScene)
            if (scene != _scene) (old ??= new List<long>()).Add(key);
        if (old == null) return 0;
        Rlgl.DrawRenderBatchActive();
        foreach (var key in old)
        {
            if (_textures.Remove(key, out var tex)) Raylib.UnloadTexture(tex);
            _lastScene.Remove(key);
        }
        return old.Count;
    }
    public int Rasterised { get; private set; }
    public double MillisecondsSpent { get; private set; }
    public ArtCache Cache => _cache;

    /// <summary>The picture of a sprite for about <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> window pixels.</summary>
    public Texture2D Get(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var (key, w, h) = KeyOf(sprite, pixelWidth, pixelHeight);
        _lastScene[key] = _scene;
        if (_textures.TryGetValue(key, out var tex)) return tex;
        var started = Stopwatch.GetTimestamp();
        tex = Keep(sprite, key, Load(sprite, w, h));
        MillisecondsSpent += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return tex;
    }

    // A sprite found to be one colour while its picture was made is kept under its smallest size,
    // the one it is asked for by from then on: not twice, and never rasterised again at that size.
    private Texture2D Keep(Sprite sprite, long key, Texture2D tex)
    {
        if (_oneColour.Contains(sprite.Id))
        {
            key = KeyOf(sprite, RasterSize.Min, RasterSize.Min).Key;
            _lastScene[key] = _scene;
        }
        if (_textures.TryGetValue(key, out var kept))
        {
            Raylib.UnloadTexture(tex);
            return kept;
        }
        _textures[key] = tex;
        return tex;
    }

    private (long Key, int W, int H) KeyOf(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        if (_oneColour.Contains(sprite.Id)) pixelWidth = pixelHeight = RasterSize.Min;
        var w = RasterSize.Ladder(pixelWidth, sprite.Size.X * PixelsPerUnit);
        var h = RasterSize.Ladder(pixelHeight, sprite.Size.Y * PixelsPerUnit);
        return (((long)sprite.Id << 32) | ((long)w << 16) | (uint)h, w, h);
    }

    // Pictures a scene can show, asked for ahead of their first drawing, in the order asked.
    private readonly Queue<(Sprite Sprite, long Key, int W, int H)> _wanted = new();

    /// <summary>Asks for a picture to be made ahead (by <see cref="MakeWanted"/>), unless it is made already.</summary>
    public void Want(Sprite sprite, float pixelWidth, float pixelHeight)
    {
        var (key, w, h) = KeyOf(sprite, pixelWidth, pixelHeight);
        _lastScene[key] = _scene;
        if (!_textures.ContainsKey(key)) _wanted.Enqueue((sprite, key, w, h));
    }

    /// <summary>Pictures asked for ahead and not made yet.</summary>
    public int Wanted => _wanted.Count;

    /// <summary>
    /// Makes pictures asked for ahead, for about <paramref name="milliseconds"/>
    /// (at least one); false when none was waiting.
    /// </summary>
    public bool MakeWanted(double milliseconds)
    {
        var started = Stopwatch.GetTimestamp();
        var made = false;
        while (_wanted.TryDequeue(out var w))
        {
            // Drawn meanwhile, or found one colour at another size.
            if (_textures.ContainsKey(w.Key) || _oneColour.Contains(w.Sprite.Id) && _textures.ContainsKey(KeyOf(w.Sprite, RasterSize.Min, RasterSize.Min).Key)) continue;
            Keep(w.Sprite, w.Key, Load(w.Sprite, w.W, w.H));
            made = true;
            if (Stopwatch.GetElapsedTime(started).TotalMilliseconds >= milliseconds) break;
        }
        return made;
    }

    /// <summary>The pixels of a sprite at an exact size (also used for the window icon).</summary>
    public byte[] Pixels(Sprite sprite, int w, int h)
    {
        var layers = _catalog.LayersOf(sprite.Name);
        var cacheKey = ArtCache.KeyOf(_svgs, layers, w, h);
        if (_cache.TryRead(cacheKey, w, h, out var pixels)) return pixels;
        pixels = _rasterizer.Rasterize(layers, w, h);
        Rasterised++;
        _cache.Write(cacheKey, w, h, pixels);
        return pixels;
    }

    // Sprites whose picture is one colour all over (the dimming behind a panel): a picture of the
    // smallest size, stretched, draws them exactly, where one the size of the window holds 4 MB.
    private readonly HashSet<int> _oneColour = new();
    private const int OneColourJudgedFrom = 64;

    private Texture2D Load(Sprite sprite, int w, int h)
    {
        byte[] pixels;
        try { pixels = Pixels(sprite, w, h); }
        catch (ArtException e)
        {
            // Art was checked at start-up, so this is a file changed or removed while the game runs.
            _log.Write($"sprite \"{sprite.Name}\" cannot be drawn: {e.Message}");
            pixels = new byte[w * h * 4];
        }
        // Judged only on a picture big enough to show any detail a sprite has.
        if (w >= OneColourJudgedFrom && h >= OneColourJudgedFrom && OneColour(pixels) is { } colour)
        {
            _oneColour.Add(sprite.Id);
            (w, h) = (RasterSize.Min, RasterSize.Min);
            pixels = new byte[w * h * 4];
            MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(colour);
        }
        return Upload(pixels, w, h, mipmaps: false);
    }

    private static uint? OneColour(byte[] pixels)
    {
        var all = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        return all.Length > 0 && all.IndexOfAnyExcept(all[0]) < 0 ? all[0] : null;
    }

    /// <param name="mipmaps">for a picture drawn at many sizes smaller than it is made</param>
    public static unsafe Texture2D Upload(byte[] pixels, int w, int h, bool mipmaps)
    {
        Texture2D tex;
        // Draw what is already batched first, so a picture made in the middle of a frame never
        // disturbs the vertices queued before it.
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _lastScene.Clear();
    }
}
