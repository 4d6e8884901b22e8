/*
 * Maps exact sprite names to sizes and drawing layers, filled by Load from a JSON manifest or by
 * FromNames from bare names. Both go through Add, which keeps the two name maps and the id list in
 * step. Load checks entries as it adds them and hands the catalogue back only after the last one,
 * so a rejected entry leaves the caller with an exception and no half-filled set. An unknown name
 * gives null from Find and an empty list from LayersOf, but an exception from Get.
 */
using System.Numerics;
using System.Text.Json;

namespace LittleDiner.Engine.Rendering;

public sealed class SpriteCatalogException(string message) : Exception(message);

/// <summary>
/// The sprite set: every sprite name of the game with its size and its layers (SVG files drawn
/// bottom to top), read from assets/art/sprites.json. The engine needs names and sizes; the
/// window rasterises the layers.
/// </summary>
public sealed class SpriteCatalog
{
    public readonly record struct Layer(string Svg, float X, float Y, float W, float H);

    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Cup" and "cup" are two sprites.
    /// </summary>
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _byId = new();
    private readonly Dictionary<string, Layer[]> _layers = new(StringComparer.Ordinal);

    public float PixelsPerUnit { get; private set; } = 100f;
    public string ArtRoot { get; private set; } = "";
    public IReadOnlyList<Sprite> All => _byId;

    public bool Contains(string name) => _byName.ContainsKey(name);
    public Sprite? Find(string name) => _byName.GetValueOrDefault(name);
    public Sprite Get(string name) => _byName.TryGetValue(name, out var s) ? s : throw new SpriteCatalogException($"unknown sprite \"{name}\"");
    public Sprite? ById(int id) => id >= 0 && id < _byId.Count ? _byId[id] : null;
    public IReadOnlyList<Layer> LayersOf(string name) => _layers.TryGetValue(name, out var l) ? l : Array.Empty<Layer>();

    public Sprite Add(string name, Vector2 size, params Layer[] layers)
    {
        // A repeated name keeps its first sprite: the new size and layers are dropped and no id is
        // used up, so a name listed twice in a manifest takes its first entry.
        if (_byName.TryGetValue(name, out var existing)) return existing;
        // The id is the list's count before the append, so the first sprite gets 0 and the third
        // gets 2; ById relies on this match between id and index.
        var s = new Sprite(name, size, _byId.Count);
        _byName[name] = s;
        _byId.Add(s);
        _layers[name] = layers;
        return s;
    }

    /// <summary>A catalogue of the given names at size 1 x 1, for tests and tools.</summary>
    public static SpriteCatalog FromNames(params string[] names)
    {
        var c = new SpriteCatalog();
        foreach (var n in names) c.Add(n, Vector2.One);
        return c;
    }

    public static SpriteCatalog Load(string manifestPath)
    {
        var c = new SpriteCatalog { ArtRoot = Path.GetDirectoryName(Path.GetFullPath(manifestPath)) ?? "" };
        var file = Path.GetFileName(manifestPath);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(manifestPath), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SpriteCatalogException($"{file}: cannot be read: {e.Message}");
        }
        // Strings and numbers are copied out of the document, so the catalogue does not depend on
        // it once it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // A missing value, or a number not above 0, leaves the default of 100 instead of
            // rejecting the manifest.
            if (root.TryGetProperty("pixelsPerUnit", out var ppu) && ppu.TryGetSingle(out var p) && p > 0) c.PixelsPerUnit = p;
            if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Object)
                throw new SpriteCatalogException($"{file}: missing \"sprites\" object");
            foreach (var entry in sprites.EnumerateObject())
            {
                var where = $"{file}: sprite \"{entry.Name}\"";
                // An entry without a size is accepted as 1 x 1.
                var size = Vector2.One;
                if (entry.Value.TryGetProperty("size", out var sz))
                {
                    if (sz.ValueKind != JsonValueKind.Array || sz.GetArrayLength() != 2 || !sz[0].TryGetSingle(out var w) || !sz[1].TryGetSingle(out var h) || w <= 0 || h <= 0)
                        throw new SpriteCatalogException($"{where}: field \"size\" must be [width, height] above 0");
                    size = new Vector2(w, h);
                }
                if (!entry.Value.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                    throw new SpriteCatalogException($"{where}: field \"layers\" must list at least one SVG");
                var list = new List<Layer>();
                foreach (var l in layers.EnumerateArray())
                {
                    // A bare file name gets the box 0, 0, 1, 1; an object replaces just the
                    // numbers it gives, so one with only w at 0.5 becomes 0, 0, 0.5, 1.
                    if (l.ValueKind == JsonValueKind.String) list.Add(new Layer(l.GetString()!, 0, 0, 1, 1));
                    else if (l.ValueKind == JsonValueKind.Object && l.TryGetProperty("svg", out var svg) && svg.ValueKind == JsonValueKind.String)
                        list.Add(new Layer(svg.GetString()!, Num(l, "x", 0), Num(l, "y", 0), Num(l, "w", 1), Num(l, "h", 1)));
                    else throw new SpriteCatalogException($"{where}: field \"layers\" has an entry that is neither a file name nor {{\"svg\": ...}}");
                }
                c.Add(entry.Name, size, list.ToArray());
            }
        }
        return c;
    }

    private static float Num(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.TryGetSingle(out var f) ? f : fallback;
}
