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
/// memory and is retried at a gentle pace, and a damaged file, or one that cannot be read, is kept
/// aside (never deleted) and the last good copy is used; one that cannot be moved aside is never
/// written over in that run. Only regular files
/// are read, never through a link and never over <see cref="MaxFileBytes"/>: anything else in
/// the file's place is damaged.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The largest file read; the game's own keys make a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How many wrong keys one message names; the rest are counted.</summary>
    public const int NamedBadKeys = 10;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly Func<string, int, byte[]> _readAll = ReadFromDisk;
    private bool _dirty;
    private TimeSpan? _retryAt;
    private string? _writeProblem;
    private DateTime? _savedAt;

    public string? FilePath { get; }
    public int WriteCount { get; private set; }
    public bool IsDirty => _dirty;
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>True when a bad file could not be moved aside: this run's changes stay in memory.</summary>
    public bool WritesHeld { get; private set; }

    /// <summary>How long a refused write waits before it is tried again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The clock that paces retries; any steadily rising time.</summary>
    public Func<TimeSpan> Clock { get; set; } = static () => TimeSpan.FromMilliseconds(Environment.TickCount64);

    /// <summary>A store kept only in memory.</summary>
    public SettingsStore(Log? log = null) => _log = log ?? Log.Current;

    /// <summary>A store kept in <paramref name="dataDir"/>; reads what is there now.</summary>
    public SettingsStore(string dataDir, Log? log = null) : this(dataDir, FileName, log) { }

    /// <summary>A store kept in the file <paramref name="fileName"/> of <paramref name="dataDir"/> (with its own backup); reads what is there now.</summary>
    public SettingsStore(string dataDir, string fileName, Log? log = null) : this(dataDir, fileName, log, ReadFromDisk) { }

    private static byte[] ReadFromDisk(string path, int limit) => DataFiles.ReadAll(path, limit);

    /// <summary>As above, with the store's files read by <paramref name="readAll"/> (a path and a size limit), which may throw as a failing disk would.</summary>
    public SettingsStore(string dataDir, string fileName, Log? log, Func<string, int, byte[]> readAll) : this(log)
    {
        if (fileName.Length == 0 || Path.GetFileName(fileName) != fileName) throw new ArgumentException($"not a plain file name: {fileName}", nameof(fileName));
        _readAll = readAll;
        Directory.CreateDirectory(dataDir);
        _folder = dataDir;
        FilePath = Path.Combine(dataDir, fileName);
        Load();
    }

    /// <summary>The folder the file is kept in (null for a store in memory).</summary>
    public string? Folder => _folder;

    /// <summary>The log this store reports to.</summary>
    public Log Log => _log;

    private readonly List<SettingsStore> _companions = new();

    /// <summary>Another store (another file of the same folder) that is written and closed with this one.</summary>
    public void Attach(SettingsStore companion)
    {
        if (companion != this && !_companions.Contains(companion)) _companions.Add(companion);
    }

    private readonly string? _folder;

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
        for (var i = 0; i < _companions.Count; i++) _companions[i].Flush(evenBeforeRetry);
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
        _savedAt = DateTime.Now;
        WriteCount++;
        if (_writeProblem != null)
        {
            _writeProblem = null;
            _log.Write($"progress is saved to {FilePath} again");
        }
    }

    /// <summary>
    /// The last chance to save, as the game closes: a write still waiting for its retry is tried
    /// now, and progress that still cannot be saved is said, since it is lost with the game.
    /// </summary>
    public void Close()
    {
        foreach (var companion in _companions) companion.Close();
        Flush(evenBeforeRetry: true);
        if (!_dirty || (_writeProblem == null && !WritesHeld)) return;
        var kept = _savedAt is { } at ? $"what was saved at {at:HH:mm:ss}" : "the progress saved before this run";
        var why = _writeProblem ?? "a bad file there could not be moved aside, so nothing was written over it";
        _log.Write($"the game closes with this run's latest progress not saved: {FilePath} cannot be written ({why}); it keeps {kept}");
    }

    private void WriteFile()
    {
        var bytes = Text();
        // A stale temporary file, or anything planted in its place, is removed, and the new one is
        // created exclusively: a link there is never followed out of the data folder. A folder in
        // the way of the temporary file or the backup is moved aside, once, and the write tried again.
        try { WriteNew(TempPath, bytes); }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && MoveFolderAside(TempPath, "temporary file"))
        {
            WriteNew(TempPath, bytes);
        }
        if (File.Exists(FilePath))
        {
            try { File.Move(FilePath!, BackupPath, overwrite: true); }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && MoveFolderAside(BackupPath, "backup"))
            {
                File.Move(FilePath!, BackupPath, overwrite: true);
            }
        }
        File.Move(TempPath, FilePath!, overwrite: true);
        // The renames are entries of the folder: flushed too, or a power cut could undo them.
        DataFiles.FlushFolder(_folder!);
    }

    /// <summary>Moves a folder found where a file of the store belongs aside; false when there is none or it cannot be moved.</summary>
    private bool MoveFolderAside(string path, string what)
    {
        if (DataFiles.KindOf(path) != EntryKind.Folder) return false;
        if (!DataFiles.MoveAside(path, out var aside, out _)) return false;
        _log.Write($"a folder was in the place of the settings {what} {path}; it is kept as {aside}");
        return true;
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

    /// <param name="BadKeys">the first few keys of the wrong type, described</param>
    /// <param name="BadKeyCount">how many keys of the wrong type there are in all</param>
    private sealed record Reading(ReadResult Result, Dictionary<string, int> Values, List<string> BadKeys, int BadKeyCount, string? Problem, byte[]? Bytes);

    private void Load()
    {
        var main = Read(FilePath!);
        if (main.Result == ReadResult.Good)
        {
            Replace(main.Values);
            ReportBadKeys(FilePath!, main);
            KeepBackupApart(main.Bytes!);
            return;
        }

        var said = "";
        if (main.Result != ReadResult.Missing)
        {
            // Moved aside, not copied: left in place it would become the backup at the next write,
            // and the last good copy would be lost. A file that cannot be read goes the same way:
            // it may hold newer progress, and aside it is kept whole for a grown-up to look at.
            var trouble = $"settings file {FilePath} {Trouble(main)}";
            if (!DataFiles.MoveAside(FilePath!, out var aside, out var moveProblem))
            {
                // Nothing may be written (a write would make the bad file the backup), but the
                // last good copy is still the best this run can show.
                trouble += $" and cannot be moved aside ({moveProblem})";
                var good = Read(BackupPath);
                if (good.Result == ReadResult.Good)
                {
                    Replace(good.Values);
                    trouble += $"; the last good copy {BackupPath} is used";
                }
                HoldWrites(trouble);
                return;
            }
            said = $"{trouble}; it is kept as {aside}";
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
            default:
                var bad = $"{(said.Length > 0 ? said + "; the" : "the")} settings backup {BackupPath} {Trouble(backup, too: said.Length > 0)}";
                if (DataFiles.MoveAside(BackupPath, out var backupAside, out var backupProblem))
                    _log.Write($"{bad}; it is kept as {backupAside}; progress starts afresh");
                else
                    HoldWrites($"{bad} and cannot be moved aside ({backupProblem})"); // a write would soon replace it
                break;
        }
    }

    /// <summary>What is wrong with a file that is neither good nor missing, for the log.</summary>
    private static string Trouble(Reading reading, bool too = false) => reading.Result == ReadResult.Unreadable
        ? $"cannot be read{(too ? " either" : "")} ({reading.Problem})"
        : $"is damaged{(too ? " too" : "")} ({reading.Problem})";

    private void HoldWrites(string what)
    {
        WritesHeld = true;
        _log.Write($"{what}: it is left as it is, and progress made in this run is not saved");
    }

    private void ReportBadKeys(string path, Reading reading)
    {
        if (reading.BadKeyCount == 0) return;
        var kept = DataFiles.MoveAside(path, out var aside, out _, copy: true) ? $" (the file as it was is kept as {aside})" : "";
        var more = reading.BadKeyCount > reading.BadKeys.Count ? $" and {reading.BadKeyCount - reading.BadKeys.Count} more keys of the wrong type" : "";
        _log.Write($"settings file {path}: {string.Join(", ", reading.BadKeys)}{more} left out; the other {reading.Values.Count} keys are used{kept}");
    }

    /// <summary>
    /// After a kill at the wrong instant an older build could leave the file and its backup as one
    /// file on disk, so damage to one took both. A backup with the same content is written anew.
    /// </summary>
    private void KeepBackupApart(byte[] mainBytes)
    {
        try
        {
            if (DataFiles.KindOf(BackupPath) != EntryKind.File || !_readAll(BackupPath, MaxFileBytes).AsSpan().SequenceEqual(mainBytes)) return;
            var temp = BackupPath + ".tmp";
            WriteNew(temp, mainBytes);
            File.Move(temp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Replace(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
        _keysChanged = true;
    }

    /// <summary>
    /// Reads a store file. A file that cannot be opened or read through is unreadable; anything but
    /// a regular file in its place (a folder, a link, a pipe or device) or one over the size limit
    /// is damaged. Both are kept aside alike; they are told apart in the log only. A key whose value
    /// is not a 32-bit integer is left out.
    /// </summary>
    private Reading Read(string path)
    {
        byte[] bytes;
        try { bytes = _readAll(path, MaxFileBytes); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new(ReadResult.Missing, new(), new(), 0, null, null); }
        catch (NotAPlainFileException e) { return new(ReadResult.Damaged, new(), new(), 0, "it " + e.What, null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new(ReadResult.Unreadable, new(), new(), 0, e.Message, null); }
        return Parse(bytes);
    }

    /// <summary>The store's format read from bytes: any text that is not that format is damaged, and never throws.</summary>
    private static Reading Parse(byte[] bytes)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var badKeys = new List<string>();
        var badKeyCount = 0;
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        // The parser checks the text's UTF-8 only where it reads it: a broken byte in a key name
        // would surface later as another kind of error.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) return new(ReadResult.Damaged, values, badKeys, 0, "it is not UTF-8 text", bytes);
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new(ReadResult.Damaged, values, badKeys, 0, "not a table of keys", bytes);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    values[p.Name] = v;
                    continue;
                }
                if (++badKeyCount <= NamedBadKeys) badKeys.Add($"key {Log.Quoted(p.Name)} is not a 32-bit integer ({Shorten(p.Value.GetRawText())})");
            }
            return new(ReadResult.Good, values, badKeys, badKeyCount, null, bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return new(ReadResult.Damaged, new(), new(), 0, e.Message, bytes);
        }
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
