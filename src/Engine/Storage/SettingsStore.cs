using System.Text;
using System.Text.Json;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Storage;

/// <summary>
/// Persistent 32-bit integers by exact, case-sensitive key; a key never written reads 0.
/// Kept in one file in the data folder. Changes are batched and written at most once a frame,
/// atomically: a temporary file is written and flushed to disk, then renamed over the old one,
/// whose previous content stays as the ".bak" copy. A damaged file is reported and the last
/// good copy is used, so killing the game at any moment loses at most the last frame.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    public string? FilePath { get; }
    public int WriteCount { get; private set; }
    public bool IsDirty => _dirty;
    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>A store kept only in memory.</summary>
    public SettingsStore(Log? log = null) => _log = log ?? Log.Current;

    /// <summary>A store kept in <paramref name="dataDir"/>; reads what is there now.</summary>
    public SettingsStore(string dataDir, Log? log = null) : this(log)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    private string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value && _values.ContainsKey(key)) return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes the pending changes, if any. Called by the runtime at the end of each frame.</summary>
    public void Flush()
    {
        if (!_dirty || FilePath == null) return;
        _dirty = false;
        try
        {
            var bytes = Serialize(_values);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true; // try again next frame
            _log.Write($"settings file {FilePath} cannot be written: {e.Message}");
        }
    }

    private void Load()
    {
        if (TryRead(FilePath!, out var values, out var problem))
        {
            Replace(values);
            return;
        }
        if (problem != null)
        {
            _log.Write($"settings file {FilePath} is damaged ({problem}); using the last good copy");
            // Moved aside, not copied: left in place it would become the backup at the next write,
            // and the last good copy would be lost.
            try { File.Move(FilePath!, FilePath + ".damaged", overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (TryRead(BackupPath, out values, out var backupProblem))
        {
            Replace(values);
            _dirty = true; // write the good copy back in place
            return;
        }
        if (backupProblem != null) _log.Write($"settings backup {BackupPath} is damaged too ({backupProblem}); starting afresh");
    }

    private void Replace(Dictionary<string, int> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }

    /// <summary>Reads a store file. Missing: false with no problem. Damaged: false with the problem.</summary>
    private static bool TryRead(string path, out Dictionary<string, int> values, out string? problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = null;
        if (!File.Exists(path)) return false;
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a table of keys"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v)) { problem = $"key \"{p.Name}\" is not a 32-bit integer"; return false; }
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        return false;
    }

    private static byte[] Serialize(Dictionary<string, int> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
