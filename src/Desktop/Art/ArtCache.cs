using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Hashing;
using System.Text;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Storage;

namespace LittleDiner.Desktop.Art;

/// <summary>
/// Rasterised sprites on disk, named by a hash of the layer files' content, their boxes and the
/// pixel size, so a changed SVG or a new window size never reads a stale picture. Files are raw
/// RGBA with a small header: reading one is a single file read, much faster than rasterising.
/// The header carries a checksum of the pixels, so a file damaged on disk is drawn again, not
/// shown as noise on every start.
/// </summary>
public sealed class ArtCache
{
    private static readonly byte[] Magic = "LDA2"u8.ToArray();
    private const int HeaderSize = 20; // magic, width, height, checksum of the pixels

    /// <param name="directory">the user's cache folder, where new pictures are written</param>
    /// <param name="readyMade">a folder of pictures made with the release (read only, never written), looked in when the user's cache has none</param>
    public ArtCache(string? directory, string? readyMade = null)
    {
        Directory = directory;
        ReadyMade = readyMade;
    }

    /// <summary>The cache folder; null keeps nothing on disk.</summary>
    public string? Directory { get; }

    /// <summary>The release's ready-made pictures (the first scene's and the icon), or null.</summary>
    public string? ReadyMade { get; }

    public int Hits { get; private set; }
    public int Misses { get; private set; }

    public static string KeyOf(SvgLibrary svgs, IReadOnlyList<SpriteCatalog.Layer> layers, int width, int height)
    {
        var sb = new StringBuilder("sprite-v1");
        foreach (var l in layers)
            sb.Append('|').Append(svgs.HashOf(l.Svg)).Append(',').Append(l.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(l.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(l.W.ToString("R", System.Globalization.CultureInfo.InvariantCulture))
              .Append(',').Append(l.H.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        sb.Append('|').Append(width).Append('x').Append(height);
        return Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    private string PathOf(string key) => Path.Combine(Directory!, key + ".rgba");

    // The release's ready-made pictures, read on a thread of their own while the window opens and
    // handed out once each (see StartReadingAhead).
    private readonly ConcurrentDictionary<string, (int W, int H, byte[] Pixels)> _readAhead = new(StringComparer.Ordinal);
    private volatile bool _readingAhead;

    /// <summary>The reading started by <see cref="StartReadingAhead"/>, or null.</summary>
    public Task? ReadingAhead { get; private set; }

    /// <summary>
    /// Starts reading the release's ready-made pictures (the first scene's and the icon) into memory
    /// on another thread, so that the first frame, which needs them all, does not wait for the disk.
    /// </summary>
    public void StartReadingAhead()
    {
        if (ReadyMade is not { } folder || ReadingAhead != null) return;
        _readingAhead = true;
        ReadingAhead = Task.Run(() =>
        {
            try
            {
                foreach (var path in System.IO.Directory.EnumerateFiles(folder, "*.rgba"))
                {
                    if (!_readingAhead) return;
                    if (TryReadFrom(path, null, out var size, out var pixels))
                        _readAhead[Path.GetFileNameWithoutExtension(path)] = (size.W, size.H, pixels);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // each is read when asked for, then
        });
    }

    /// <summary>Lets go of what was read ahead and not asked for (once the first scene has its pictures).</summary>
    public void StopReadingAhead()
    {
        _readingAhead = false;
        _readAhead.Clear();
    }

    public bool TryRead(string key, int width, int height, out byte[] pixels)
    {
        if (_readAhead.TryGetValue(key, out var ahead) && (ahead.W, ahead.H) == (width, height) && _readAhead.TryRemove(key, out _))
        {
            pixels = ahead.Pixels;
            Hits++;
            return true;
        }
        foreach (var folder in new[] { Directory, ReadyMade })
            if (folder != null && TryReadFrom(Path.Combine(folder, key + ".rgba"), width, height, out pixels))
            {
                Hits++;
                return true;
            }
        pixels = Array.Empty<byte>();
        if (Directory != null || ReadyMade != null) Misses++;
        return false;
    }

    private static bool TryReadFrom(string path, int width, int height, out byte[] pixels) =>
        TryReadFrom(path, (width, height), out _, out pixels);

    /// <param name="expected">the size the picture must have; null takes the size its header gives, up to the largest made</param>
    private static bool TryReadFrom(string path, (int W, int H)? expected, out (int W, int H) size, out byte[] pixels)
    {
        pixels = Array.Empty<byte>();
        size = default;
        try
        {
            // Only a regular file: a pipe would hold the start for ever, a link reach outside the cache.
            if (DataFiles.KindOf(path) != EntryKind.File) return false;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (fs.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) != HeaderSize || !header[..4].SequenceEqual(Magic))
                return false; // a torn or foreign file: rasterise again and overwrite it
            var (width, height) = (BinaryPrimitives.ReadInt32LittleEndian(header[4..]), BinaryPrimitives.ReadInt32LittleEndian(header[8..]));
            if (expected is { } e ? (width, height) != e : width is < 1 or > RasterSize.Max || height is < 1 or > RasterSize.Max)
                return false;
            var count = width * height * 4;
            if (fs.Length != HeaderSize + count) return false;
            var bytes = new byte[count];
            if (fs.ReadAtLeast(bytes, count, throwOnEndOfStream: false) != count
                || XxHash3.HashToUInt64(bytes) != BinaryPrimitives.ReadUInt64LittleEndian(header[12..]))
                return false; // damaged on disk: rasterise again and overwrite it
            pixels = bytes;
            size = (width, height);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Stores a picture; a full or read-only disk only costs the next start some time.</summary>
    public void Write(string key, int width, int height, byte[] pixels)
    {
        if (Directory == null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var path = PathOf(key);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            // Made anew, never opened through a link planted there.
            File.Delete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
                BinaryPrimitives.WriteUInt64LittleEndian(header[12..], XxHash3.HashToUInt64(pixels));
                fs.Write(header);
                fs.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
