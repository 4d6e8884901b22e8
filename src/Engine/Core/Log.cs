namespace LittleDiner.Engine.Core;

/// <summary>
/// The game's diagnostics: plain lines without levels, to standard error and to a log file
/// beside the settings. The last lines are kept in memory so tests can read what was said.
/// Writing a line never fails: a log file the disk refuses is closed and the game goes on
/// without it, since nothing the disk says may end the game. A line is always one line: control
/// characters in it (a newline or an escape in a key name read from a file) are written escaped,
/// and a line over <see cref="MaxLineLength"/> is cut, saying how much was left out.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private StreamWriter? _file;
    private string? _filePath;

    /// <summary>The longest line written; the rest of a longer one is counted, not written.</summary>
    public const int MaxLineLength = 2000;

    public bool EchoToStdErr { get; set; } = true;
    public IReadOnlyList<string> Lines => _recent;

    /// <summary>True while lines also go to a log file.</summary>
    public bool HasFile => _file != null;

    public static Log Current { get; set; } = new();

    public void OpenFile(string path)
    {
        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Never through a link: the lines must not land in a file of someone else's choosing.
            _file = new StreamWriter(Storage.DataFiles.OpenToAppend(path)) { AutoFlush = true };
            _filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _file = null;
            Write($"log file {path} cannot be opened: {e.Message}");
        }
    }

    public void Write(string line)
    {
        line = Safe(line);
        if (_recent.Count >= 2000) _recent.RemoveRange(0, 1000);
        _recent.Add(line);
        if (EchoToStdErr)
        {
            try { Console.Error.WriteLine(line); }
            catch (IOException) { EchoToStdErr = false; } // a closed or full standard error
        }
        if (_file == null) return;
        try { _file.WriteLine(line); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Give up on the file, once: said on standard error and kept in memory, never retried.
            var path = _filePath;
            CloseFile();
            var notice = $"log file {path} cannot be written ({e.Message}); the log goes on without it";
            _recent.Add(notice);
            if (EchoToStdErr)
            {
                try { Console.Error.WriteLine(notice); }
                catch (IOException) { EchoToStdErr = false; }
            }
        }
    }

    /// <summary>The line as it is written: control characters escaped, cut at <see cref="MaxLineLength"/>.</summary>
    public static string Safe(string line)
    {
        var first = line.AsSpan().IndexOfAny(Unsafe);
        if (first < 0 && line.Length <= MaxLineLength) return line;
        var sb = new System.Text.StringBuilder(Math.Min(line.Length, MaxLineLength) + 48);
        var i = 0;
        for (; i < line.Length && sb.Length < MaxLineLength; i++)
        {
            var c = line[i];
            if (!Unsafe.Contains(c)) sb.Append(c);
            else sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:X4}" });
        }
        if (i < line.Length) sb.Append($"... ({line.Length - i} more characters left out)");
        return sb.ToString();
    }

    /// <summary>A name from outside (a key in a file) in quotes, escaped so that it cannot be mistaken for the text around it.</summary>
    public static string Quoted(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 2).Append('"');
        foreach (var c in name)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (Unsafe.Contains(c)) sb.Append(Safe(c.ToString()));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    // What could break a line or change how a terminal shows it: the control characters, the line
    // and paragraph separators, and the marks that turn text around.
    private static readonly System.Buffers.SearchValues<char> Unsafe = System.Buffers.SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Concat(Enumerable.Range(0x2028, 7)).Concat(Enumerable.Range(0x2066, 4))
            .Select(c => (char)c)));

    /// <summary>Writes a line to the current log.</summary>
    public static void Line(string line) => Current.Write(line);

    public bool Contains(string fragment) => _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        if (file == null) return;
        // Closing flushes: on a full disk that throws too, and the lines are lost either way.
        try { file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => CloseFile();
}
