using System.Security.Cryptography;
using LittleDiner.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace LittleDiner.Desktop.Art;

/// <summary>
/// The SVG files of the art folder: each parsed once into a picture, and each known by a hash of
/// its content so rasterised sprites can be cached on disk and found again on the next start.
/// </summary>
public sealed class SvgLibrary : IDisposable
{
    private readonly Dictionary<string, SKSvg> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _hashes = new(StringComparer.Ordinal);

    public SvgLibrary(string artRoot) => ArtRoot = artRoot;

    public string ArtRoot { get; }

    /// <summary>Where a layer file is; a layer path that leads out of the art folder is refused.</summary>
    public string FullPath(string svg)
    {
        var root = Path.GetFullPath(ArtRoot);
        var full = Path.GetFullPath(Path.Combine(root, svg));
        if (!full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArtException($"layer \"{svg}\" leads out of the art folder {root}");
        return full;
    }

    /// <summary>The content hash of a layer file.</summary>
    public string HashOf(string svg)
    {
        if (_hashes.TryGetValue(svg, out var h)) return h;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FullPath(svg)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtException($"art file {FullPath(svg)} cannot be read: {e.Message}");
        }
        _hashes[svg] = h = Convert.ToHexString(SHA256.HashData(bytes));
        return h;
    }

    /// <summary>The parsed picture of a layer file; a file that does not parse into a picture is an error.</summary>
    public SKPicture PictureOf(string svg)
    {
        if (_parsed.TryGetValue(svg, out var parsed)) return parsed.Picture!;
        var path = FullPath(svg);
        if (!File.Exists(path)) throw new ArtException($"art file {path} is missing");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtException($"art file {path} cannot be read: {e.Message}");
        }
        SvgReferences.Check(path, bytes);
        var doc = new SKSvg();
        SKPicture? picture;
        try { picture = doc.Load(new MemoryStream(bytes)); }
        catch (Exception e)
        {
            doc.Dispose();
            throw new ArtException($"art file {path} is not a readable SVG: {e.Message}");
        }
        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            doc.Dispose();
            throw new ArtException($"art file {path} is not a readable SVG (it has no size or no content)");
        }
        _parsed[svg] = doc;
        return picture;
    }

    /// <summary>
    /// Checks that every layer of every sprite exists and parses. Files whose content was checked on
    /// an earlier start (listed by hash in <paramref name="checkedListPath"/>) are only hashed, which
    /// keeps a warm start fast.
    /// </summary>
    public void CheckAll(SpriteCatalog catalog, string? checkedListPath)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        if (checkedListPath != null && File.Exists(checkedListPath))
        {
            try { known.UnionWith(File.ReadAllLines(checkedListPath)); }
            catch (IOException) { }
        }
        var added = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in catalog.All)
            foreach (var layer in catalog.LayersOf(sprite.Name))
            {
                if (!seen.Add(layer.Svg)) continue;
                string hash;
                try
                {
                    hash = HashOf(layer.Svg);
                    if (known.Contains(hash)) continue;
                    PictureOf(layer.Svg);
                }
                catch (ArtException e)
                {
                    throw new ArtException($"sprite \"{sprite.Name}\": {e.Message}");
                }
                known.Add(hash);
                added = true;
            }
        if (added && checkedListPath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(checkedListPath)!);
                var temp = checkedListPath + ".tmp";
                File.WriteAllLines(temp, known.Order(StringComparer.Ordinal));
                File.Move(temp, checkedListPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        foreach (var doc in _parsed.Values) doc.Dispose();
        _parsed.Clear();
    }
}
