namespace LittleDiner.Engine.Core;

/// <summary>
/// The game's diagnostics: plain lines without levels, to standard error and to a log file
/// beside the settings. The last lines are kept in memory so tests can read what was said.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _recent = new();
    private StreamWriter? _file;

    public bool EchoToStdErr { get; set; } = true;
    public IReadOnlyList<string> Lines => _recent;

    public static Log Current { get; set; } = new();

    public void OpenFile(string path)
    {
        _file?.Dispose();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file = null;
            Write($"log file {path} cannot be opened: {e.Message}");
        }
    }

    public void Write(string line)
    {
        if (_recent.Count >= 2000) _recent.RemoveRange(0, 1000);
        _recent.Add(line);
        if (EchoToStdErr) Console.Error.WriteLine(line);
        _file?.WriteLine(line);
    }

    /// <summary>Writes a line to the current log.</summary>
    public static void Line(string line) => Current.Write(line);

    public bool Contains(string fragment) => _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
