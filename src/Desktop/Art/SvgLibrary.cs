using System.IO.Hashing;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Storage;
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
        _hashes[svg] = h = Convert.ToHexString(XxHash128.Hash(Read(FullPath(svg))));
        return h;
    }

    /// <summary>
    /// The bytes of an art file. Only a file of some size is opened, and no more than an art file may
    /// hold is read: a named pipe there would hang the start, a link to a device never ends.
    /// </summary>
    private static byte[] Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ArtException($"art file {path} cannot be read: it is missing");
            if (info.Length == 0) throw new ArtException($"art file {path} cannot be read: it is empty or not a file");
            if (info.Length > SvgCheck.MaxFileBytes) throw SvgCheck.TooLarge(path, info.Length);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var bytes = new byte[info.Length];
            var read = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read < bytes.Length || file.ReadByte() >= 0) throw new ArtException($"art file {path} cannot be read: it changed while it was read");
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArtException($"art file {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>The parsed picture of a layer file; a file that does not parse into a picture is an error.</summary>
    public SKPicture PictureOf(string svg)
    {
        if (_parsed.TryGetValue(svg, out var parsed)) return parsed.Picture!;
        var path = FullPath(svg);
        var bytes = Read(path);
        SvgCheck.Check(path, bytes);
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
    /// an earlier start under the same rules (listed by hash in <paramref name="checkedListPath"/>) are
    /// only hashed, which keeps a warm start fast. A release lists its own files, checked when it was
    /// made (<paramref name="readyMadeList"/>, read only), so that its first start parses none of them
    /// either; a file changed since has another hash and is parsed.
    /// </summary>
    public void CheckAll(SpriteCatalog catalog, string? checkedListPath, string? readyMadeList = null)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in new[] { checkedListPath, readyMadeList })
        {
            if (list == null || !File.Exists(list)) continue;
            // A regular file of a sane size only: anything else is ignored.
            try { known.UnionWith(System.Text.Encoding.UTF8.GetString(DataFiles.ReadAll(list, 1 << 20)).Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
                    hash = SvgCheck.Rules + ":" + HashOf(layer.Svg);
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
        ReleaseParsed(); // checked, not kept: the pictures are made from them later, when asked for
        if (added && checkedListPath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(checkedListPath)!);
                var temp = checkedListPath + ".tmp";
                File.Delete(temp); // made anew, never written through a link planted there
                using (var file = new StreamWriter(new FileStream(temp, FileMode.CreateNew, FileAccess.Write)))
                    foreach (var line in known.Order(StringComparer.Ordinal)) file.WriteLine(line);
                File.Move(temp, checkedListPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Lets go of the parsed files (a parsed SVG tree weighs many times its picture): once a scene's
    /// pictures are made they are drawn from textures, and a file needed again is parsed again.
    /// </summary>
    public void ReleaseParsed()
    {
        if (_parsed.Count == 0) return; // nothing drawn since, and the vector library stays unloaded
        foreach (var doc in _parsed.Values) doc.Dispose();
        _parsed.Clear();
        SkiaSharp.SKGraphics.PurgeAllCaches(); // and what the vector library kept of drawing them
    }

    public void Dispose() => ReleaseParsed();
}
