using System.Globalization;
using System.Text.Json;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Storage;

/// <summary>
/// Persistent 32-bit integers by exact, case-sensitive key; a key never written reads 0.
/// Kept in one file in the data folder. Changes are batched and written at most once a frame:
/// a new temporary file is written and flushed to disk, the old file becomes the ".bak" copy and
/// the temporary file takes its place, so at every instant one of the two holds the last write
/// that was acknowledged. Nothing the disk does ends the game: a refused write keeps the state in
/// memory and is retried at a gentle pace, a damaged file is kept aside and the last good copy is
/// used, and a file that cannot be read is left alone and never written over.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private TimeSpan? _retryAt;
    private string? _writeProblem;

    public string? FilePath { get; }
    public int WriteCount { get; private set; }
    public bool IsDirty => _dirty;
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>True when the file on disk could not be read: this run's changes stay in memory.</summary>
    public bool WritesHeld { get; private set; }

    /// <summary>How long a refused write waits before it is tried again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The clock that paces retries; any steadily rising time.</summary>
    public Func<TimeSpan> Clock { get; set; } = static () => TimeSpan.FromMilliseconds(Environment.TickCount64);

    /// <summary>A store kept only in memory.</summary>
    public SettingsStore(Log? log = null) => _log = log ?? Log.Current;

    /// <summary>A store kept in <paramref name="dataDir"/>; reads what is there now.</summary>
    public SettingsStore(string dataDir, Log? log = null) : this(log)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    private string BackupPath => _backupPath ??= FilePath + ".bak";
    private string TempPath => _tempPath ??= FilePath + ".tmp";
    private string? _backupPath, _tempPath;

    // Kept from write to write, so saving progress in play allocates little: the text is written
    // into the same buffer, the keys in order are sorted again only when a key comes or goes.
    private readonly System.Buffers.ArrayBufferWriter<byte> _text = new(1024);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _keysInOrder = new();
    private bool _keysChanged = true;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else _keysChanged = true;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Forgets a key: it reads 0 again and is left out of the file.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = _keysChanged = true;
    }

    /// <summary>
    /// Writes the pending changes, if any. Called by the runtime at the end of each frame; after a
    /// refused write it does nothing until <see cref="RetryDelay"/> has passed.
    /// </summary>
    /// <param name="evenBeforeRetry">Try at once, even inside the pause after a refused write (the game is closing).</param>
    public void Flush(bool evenBeforeRetry = false)
    {
        if (!_dirty || FilePath == null || WritesHeld) return;
        if (!evenBeforeRetry && _retryAt is { } at && Clock() < at) return;
        try
        {
            WriteFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Clock() + RetryDelay;
            // Said once, and again only when the reason changes: a full disk must not fill the log too.
            if (e.Message != _writeProblem)
            {
                _writeProblem = e.Message;
                _log.Write($"progress cannot be saved to {FilePath} ({e.Message}); it is kept in memory and saving is tried again every {RetryDelay.TotalSeconds:0.#} s");
            }
            return;
        }
        _dirty = false;
        _retryAt = null;
        WriteCount++;
        if (_writeProblem != null)
        {
            _writeProblem = null;
            _log.Write($"progress is saved to {FilePath} again");
        }
    }

    private void WriteFile()
    {
        var bytes = Text();
        // A stale temporary file, or anything planted in its place, is removed, and the new one is
        // created exclusively: a link there is never followed out of the data folder.
        WriteNew(TempPath, bytes);
        if (File.Exists(FilePath)) File.Move(FilePath!, BackupPath, overwrite: true);
        File.Move(TempPath, FilePath!, overwrite: true);
    }

    private static void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        File.Delete(path);
        // Unbuffered: the text goes to the file in one write, with no buffer made for it.
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private enum ReadResult { Missing, Good, Damaged, Unreadable }

    private sealed record Reading(ReadResult Result, Dictionary<string, int> Values, List<string> BadKeys, string? Problem, byte[]? Bytes);

    private void Load()
    {
        var main = Read(FilePath!);
        switch (main.Result)
        {
            case ReadResult.Good:
                Replace(main.Values);
                ReportBadKeys(FilePath!, main);
                KeepBackupApart(main.Bytes!);
                return;
            case ReadResult.Unreadable:
                HoldWrites($"settings file {FilePath} cannot be read ({main.Problem})");
                return;
        }

        var said = "";
        if (main.Result == ReadResult.Damaged)
        {
            // Moved aside, not copied: left in place it would become the backup at the next write,
            // and the last good copy would be lost.
            if (!KeepAside(FilePath!, out var aside, out var moveProblem))
            {
                HoldWrites($"settings file {FilePath} is damaged ({main.Problem}) and cannot be moved aside ({moveProblem})");
                return;
            }
            said = $"settings file {FilePath} is damaged ({main.Problem}); it is kept as {aside}";
        }

        var backup = Read(BackupPath);
        switch (backup.Result)
        {
            case ReadResult.Good:
                Replace(backup.Values);
                _dirty = true; // write the good copy back in place
                if (said.Length > 0) _log.Write($"{said}; the last good copy {BackupPath} is used");
                ReportBadKeys(BackupPath, backup);
                break;
            case ReadResult.Missing:
                if (said.Length > 0) _log.Write($"{said}; there is no earlier copy, so progress starts afresh");
                break;
            case ReadResult.Damaged:
                var kept = KeepAside(BackupPath, out var backupAside, out _) ? $"; it is kept as {backupAside}" : "";
                _log.Write($"{(said.Length > 0 ? said + "; the" : "the")} settings backup {BackupPath} is damaged too ({backup.Problem}){kept}; progress starts afresh");
                break;
            case ReadResult.Unreadable:
                HoldWrites($"{(said.Length > 0 ? said + "; the" : "the")} settings backup {BackupPath} cannot be read ({backup.Problem})");
                break;
        }
    }

    private void HoldWrites(string what)
    {
        WritesHeld = true;
        _log.Write($"{what}: it is left as it is, and progress made in this run is not saved");
    }

    private void ReportBadKeys(string path, Reading reading)
    {
        if (reading.BadKeys.Count == 0) return;
        var kept = KeepAside(path, out var aside, out _, copy: true) ? $" (the file as it was is kept as {aside})" : "";
        _log.Write($"settings file {path}: {string.Join(", ", reading.BadKeys)} left out; the other {reading.Values.Count} keys are used{kept}");
    }

    /// <summary>
    /// After a kill at the wrong instant an older build could leave the file and its backup as one
    /// file on disk, so damage to one took both. A backup with the same content is written anew.
    /// </summary>
    private void KeepBackupApart(byte[] mainBytes)
    {
        try
        {
            if (!File.Exists(BackupPath) || !File.ReadAllBytes(BackupPath).AsSpan().SequenceEqual(mainBytes)) return;
            var temp = BackupPath + ".tmp";
            WriteNew(temp, mainBytes);
            File.Move(temp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps a damaged file under a new stamped name, so an earlier one is never overwritten.</summary>
    private static bool KeepAside(string path, out string aside, out string? problem, bool copy = false)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.{stamp}.damaged";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.{stamp}-{n}.damaged";
        problem = null;
        try
        {
            if (copy) File.Copy(path, aside);
            else File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void Replace(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
        _keysChanged = true;
    }

    /// <summary>
    /// Reads a store file. A file that cannot be opened is unreadable, which is not damaged: it may
    /// hold newer progress than the backup. A key whose value is not a 32-bit integer is left out.
    /// </summary>
    private static Reading Read(string path)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var badKeys = new List<string>();
        if (Directory.Exists(path)) return new(ReadResult.Unreadable, values, badKeys, "it is a folder", null);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(ReadResult.Missing, values, badKeys, null, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(ReadResult.Unreadable, values, badKeys, e.Message, null); }
        try
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(ReadResult.Damaged, values, badKeys, "not a table of keys", bytes);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) values[p.Name] = v;
                else badKeys.Add($"key \"{p.Name}\" is not a 32-bit integer ({Shorten(p.Value.GetRawText())})");
            }
            return new(ReadResult.Good, values, badKeys, null, bytes);
        }
        catch (JsonException e) { return new(ReadResult.Damaged, values, badKeys, e.Message, bytes); }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    /// <summary>The file's text: one indented JSON object, its keys in ordinal order.</summary>
    private ReadOnlySpan<byte> Text()
    {
        if (_keysChanged)
        {
            _keysInOrder.Clear();
            _keysInOrder.AddRange(_values.Keys);
            _keysInOrder.Sort(StringComparer.Ordinal);
            _keysChanged = false;
        }
        _text.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_text);
        _writer.WriteStartObject();
        foreach (var key in _keysInOrder) _writer.WriteNumber(key, _values[key]);
        _writer.WriteEndObject();
        _writer.Flush();
        return _text.WrittenSpan;
    }
}
