namespace LittleDiner.Engine.Core;

/// <summary>
/// The game's diagnostics: plain lines without levels, to standard error and to a log file
/// beside the settings. The last lines are kept in memory so tests can read what was said.
/// Writing a line never fails: a log file the disk refuses is closed and the game goes on
/// without it, since nothing the disk says may end the game.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private StreamWriter? _file;
    private string? _filePath;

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
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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
