/*
 * Turns a scene's JSON text into a tree of GameObjects in three stages. Build reads the file,
 * ParseTop checks and parses the text, and a Builder made for that one load does the rest. The
 * Builder first works on JSON alone: Expand and Merge dissolve templates and overrides into plain
 * objects. BuildObject and BuildComponent then make the real objects, setting plain values through
 * MemberSetter and putting references aside in lists. Once the whole tree stands, Run resolves
 * those references, checks list lengths and binds operations, in that order, because each pass
 * reads what the earlier ones filled in.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.Tweening;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Scenes;

/// <summary>
/// Builds scenes from the files under assets/scenes/, one file per scene, named after it.
///
/// A file is { "templates": { NAME: object }, "objects": [ object, ... ] } where an object is
///   { "name", "active", "pos", "rot", "scale", "components": [ { "type": CLASS, FIELD: value } ],
///     "children": [ ... ], "template": NAME, "override": { "child/path": partial object } }
/// with the shorthands "sprite" and "order" (a SpriteRenderer) and "box" (a BoxCollider size).
/// A template instance is the template plus the instance's own values: components of the same
/// type merge field by field, children are appended, and "override" reaches into descendants.
/// Object references are a unique name, a path from the root ("/A/B") or from the object itself
/// ("./child"); sprites and sounds are names. Anything unknown fails the load with one message
/// that names the file, the object path and the field.
///
/// A scene may also take templates from shared files: "include": [ NAME, ... ] reads
/// shared/NAME.json beside the scenes, a file of { "templates": { ... } } only, so that the
/// kitchens build their common pieces from one definition. A template name may be defined once.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>The most objects a scene may have, its templates expanded; the largest scene has a few hundred.</summary>
    public const int MaxExpandedObjects = 20000;

    /// <summary>How deep objects may nest as children of children; the game's deepest scene has 7 levels.</summary>
    public const int MaxNesting = 64;

    /// <summary>How deep templates may be built on templates (a template that uses itself never ends).</summary>
    public const int MaxTemplateNesting = 16;

    private readonly string _directory;

    public SceneLoader(string scenesDirectory) => _directory = scenesDirectory;

    /// <summary>
    /// Inside this class the name Directory means this property, which is why the code below writes
    /// System.IO.Directory in full.
    /// </summary>
    public string Directory => _directory;

    /// <summary>
    /// The name check comes first, so a name with a separator in it, or "..", is answered with
    /// false before a path is made from it.
    /// </summary>
    public bool Exists(string scene) => IsSafeName(scene) && File.Exists(PathOf(scene));

    /// <summary>
    /// Looks at the folder afresh on each access and gives no names when the folder is missing. The
    /// search does not go into subfolders, so the included templates files are not listed as
    /// scenes. Ordinal order keeps the result the same whatever order the file system or culture
    /// would give.
    /// </summary>
    public IEnumerable<string> SceneNames =>
        System.IO.Directory.Exists(_directory)
            ? System.IO.Directory.GetFiles(_directory, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>
    /// Joins without checking: callers must have passed the name through IsSafeName first, as
    /// Exists does and as Build does by calling Exists.
    /// </summary>
    private string PathOf(string scene) => Path.Combine(_directory, scene + ".json");

    /// <summary>The folder of the templates files that scenes include.</summary>
    public const string SharedFolder = "shared";

    // A scene name comes from the command line or a scene file: keep it inside the scenes folder.
    private static bool IsSafeName(string scene) =>
        scene.Length > 0 && scene.IndexOfAny(new[] { '/', '\\', '\0' }) < 0 && scene != "." && scene != "..";

    /// <summary>
    /// Goes from a name to text and leaves the rest to BuildFromText, handing it ReadShared as the
    /// way to reach included files. The roots come back in file order; a failed load throws
    /// SceneLoadException and returns no partial list.
    /// </summary>
    public IReadOnlyList<GameObject> Build(string scene, Runtime runtime)
    {
        var file = scene + ".json";
        // A name refused by IsSafeName and a name without a file end in this same message.
        if (!Exists(scene)) throw SceneLoadException.At(file, null, null, $"scene \"{scene}\" not found in {_directory}");
        string text;
        // The file can still be locked, or vanish after Exists saw it, so a failed read becomes a
        // load error with the file's name. Exceptions of other types pass through as they are.
        try { text = ReadText(PathOf(scene)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw SceneLoadException.At(file, null, null, "cannot be read: " + e.Message);
        }
        return BuildFromText(text, file, runtime, ReadShared);
    }

    /// <summary>The text of an included templates file, or null when there is none of that name.</summary>
    private string? ReadShared(string name)
    {
        // A refused name gives null just as a missing file does; IncludeShared turns null into an
        // error against the scene that asked for it. A file that exists but cannot be read throws
        // here instead, so the message names the shared file itself.
        if (!IsSafeName(name)) return null;
        var path = Path.Combine(_directory, SharedFolder, name + ".json");
        if (!File.Exists(path)) return null;
        try { return ReadText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw SceneLoadException.At(SharedFolder + "/" + name + ".json", null, null, "cannot be read: " + e.Message);
        }
    }

    /// <summary>The largest scene file read; the largest scene is some 50 KB.</summary>
    public const int MaxFileBytes = 16 << 20;

    // Only a regular file (a link to one is fine in an installed game's assets): a pipe in the
    // scenes folder would hold the start for ever.
    private static string ReadText(string path) =>
        new System.Text.UTF8Encoding(false).GetString(StripBom(Storage.DataFiles.ReadAll(path, MaxFileBytes, followLinks: true)));

    /// <summary>
    /// The mark U+FEFF takes three bytes in UTF-8, hence the slice from 3. Decoding would keep it
    /// as a first character, and the JSON reader would then refuse the whole text.
    /// </summary>
    private static ReadOnlySpan<byte> StripBom(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    /// <param name="shared">Finds the text of an included templates file by name (null: not there).</param>
    public static IReadOnlyList<GameObject> BuildFromText(string json, string file, Runtime runtime, Func<string, string?>? shared = null)
    {
        // The file argument is just a label for messages, so scenes can be built from text that is
        // not on disk. Without a shared function, each name in "include" fails as not found.
        var top = ParseTop(json, file);
        return new Builder(file, runtime, top, shared).Run();
    }

    /// <summary>
    /// Serves scenes and shared files alike. The check for repeated fields has to come before the
    /// parse result is used: a JsonObject notices a repeated name only when its fields are first
    /// looked up, which would be outside this try and with an exception that names no file.
    /// </summary>
    private static JsonObject ParseTop(string json, string file)
    {
        JsonNode? root;
        try
        {
            // Deep enough for objects nested as deep as they may be, so that the loader names what is too deep.
            RefuseRepeatedFields(json, file);
            // These options must stay equal to those in RefuseRepeatedFields, or one pass would
            // refuse text the other takes. MaxDepth is 8 * 64 = 512. Each level of objects costs
            // two JSON levels, the object and its "children" list, so 64 levels need about 130 and
            // Expand gets to report the ones beyond.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 * MaxNesting });
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } n ? $" (line {n + 1})" : "";
            throw SceneLoadException.At(file, null, null, $"not valid JSON{line}: {e.Message}");
        }
        // The text "null" parses to a C# null, so it is refused here along with lists and bare
        // values.
        return root as JsonObject ?? throw SceneLoadException.At(file, null, null, "the file must be a JSON object");
    }

    // A field given twice is an error of the file, reported with the others (not a crash later on).
    // Checked here, not by the JSON reader's own option: that one seeds its hashing from the system's
    // cryptography library, and loading it (megabytes, and time at every start) to read the game's
    // own scenes is waste.
    private static void RefuseRepeatedFields(string json, string file)
    {
        // The reader reports positions as byte offsets, so the bytes are kept for working out the
        // line number below.
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 * MaxNesting });
        // Holds one set of names for each object still open, the innermost on top. The same name
        // is therefore free to appear in a parent, a child and a sibling; lists push nothing.
        var objects = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject: objects.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                case JsonTokenType.EndObject: objects.Pop(); break;
                case JsonTokenType.PropertyName:
                    var name = reader.GetString()!;
                    if (!objects.Peek().Add(name))
                    {
                        var line = bytes.AsSpan(0, (int)reader.TokenStartIndex).Count((byte)'\n') + 1;
                        throw SceneLoadException.At(file, null, null, $"not valid JSON (line {line}): the field \"{name}\" is given twice");
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Holds the state of one load. Run must be called once for each Builder, since nothing clears
    /// these collections: a second run would meet its own templates as already defined.
    /// </summary>
    private sealed class Builder
    {
        private readonly string _file;
        private readonly Runtime _runtime;
        private readonly JsonObject _top;
        /// <summary>
        /// Templates from included files and from the scene share this table, by exact case. They
        /// are kept as written, and Expand works on copies so that one instance cannot change the
        /// next.
        /// </summary>
        private readonly Dictionary<string, JsonObject> _templates = new(StringComparer.Ordinal);
        private readonly List<GameObject> _roots = new();
        /// <summary>
        /// Objects of all depths, a parent before its children; references by bare name search this
        /// list.
        /// </summary>
        private readonly List<GameObject> _all = new();
        /// <summary>
        /// Both count calls of Expand. An object built on a template with one child takes four:
        /// itself, the template, the template's child, and that child again as part of the merged
        /// result. The second counter takes the calls made while inside a template, here two of the
        /// four.
        /// </summary>
        private int _expansions, _fromTemplates;
        /// <summary>
        /// References wait here until all objects exist, since one may point to an object further
        /// down the file.
        /// </summary>
        private readonly List<(Component Owner, MemberSetter Member, JsonNode Value, string Field)> _refs = new();
        /// <summary>
        /// Operation names to check at the end: the component, the field that holds the name, and
        /// the field that holds the object it is meant for.
        /// </summary>
        private readonly List<(Component Owner, string Field, string TargetField)> _operations = new();
        /// <summary>
        /// Components made from "components" entries, for CheckCounts, with the type name as the
        /// file wrote it. Those made from the shorthands are not entered.
        /// </summary>
        private readonly List<(Component Component, string TypeName)> _built = new();
        private readonly Func<string, string?>? _shared;
        /// <summary>
        /// Collects the sprites the scene names, each once, for handing to the runtime when the
        /// load succeeds.
        /// </summary>
        private readonly HashSet<Sprite> _named = new();

        public Builder(string file, Runtime runtime, JsonObject top, Func<string, string?>? shared)
        {
            _file = file;
            _runtime = runtime;
            _top = top;
            _shared = shared;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it after "??"
        /// and in conditional expressions.
        /// </summary>
        private SceneLoadException Fail(string? path, string? field, string problem) => SceneLoadException.At(_file, path, field, problem);

        public IReadOnlyList<GameObject> Run()
        {
            foreach (var key in _top.Select(p => p.Key))
                if (key is not ("include" or "templates" or "objects")) throw Fail(null, key, "unknown top-level field (expected \"include\", \"templates\" and \"objects\")");
            // Included templates go in before the scene's own, so a clash between the two is
            // reported against the scene's file. The table must be complete before the first
            // Expand, as any object may use any template.
            IncludeShared();
            if (_top["templates"] is JsonObject templates)
                AddTemplates(templates, _file);
            // The list must be there, though it may be empty.
            if (_top["objects"] is not JsonArray objects) throw Fail(null, "objects", "missing list of objects");
            foreach (var node in objects)
            {
                if (node is not JsonObject o) throw Fail(null, "objects", "every entry must be an object");
                _roots.Add(BuildObject(Expand(o, null, 0, 0), null));
            }
            // The order matters: references fill the lists that CheckCounts measures and the
            // target objects that CheckOperations looks at.
            ResolveReferences();
            CheckCounts();
            CheckOperations();
            // Set after the checks, so a scene that fails to load leaves the runtime's earlier
            // value in place.
            _runtime.SpritesBuilt = _named;
            return _roots;
        }

        // ---- templates ----

        private void IncludeShared()
        {
            // A missing "include" and one given as null both mean that nothing is included.
            if (_top["include"] is not JsonNode node) return;
            if (node is not JsonArray names) throw Fail(null, "include", "must be a list of shared templates file names");
            foreach (var n in names)
            {
                // A null entry has no value kind, so it fails here like a number would.
                var name = n?.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : throw Fail(null, "include", "every entry must be a name");
                var file = SharedFolder + "/" + name + ".json";
                var text = _shared?.Invoke(name) ?? throw Fail(null, "include", $"no shared templates file \"{file}\"");
                var shared = ParseTop(text, file);
                // Since "include" is refused in a shared file, included files cannot include
                // others and no cycle can arise.
                foreach (var key in shared.Select(p => p.Key))
                    if (key != "templates") throw SceneLoadException.At(file, null, key, "a shared file holds only \"templates\"");
                if (shared["templates"] is JsonObject templates) AddTemplates(templates, file);
            }
        }

        private void AddTemplates(JsonObject templates, string file)
        {
            foreach (var (name, node) in templates)
            {
                // One file cannot repeat a name, as ParseTop has refused that already. A clash
                // here comes from two files, or from the same file listed twice in "include".
                if (_templates.ContainsKey(name)) throw SceneLoadException.At(file, name, null, $"template \"{name}\" is defined twice (once in an included file)");
                _templates[name] = node as JsonObject ?? throw SceneLoadException.At(file, name, null, "a template must be an object");
            }
        }

        /// <param name="depth">how deep the object is among the scene's objects</param>
        /// <param name="templates">how many templates it is built on, one inside the other</param>
        private JsonObject Expand(JsonObject o, string? parentPath, int depth, int templates)
        {
            // The name as this object itself gives it, which is empty when its template supplies
            // the name. It serves for messages until the merge is done; the children's paths use
            // finalName below.
            var name = NameOf(o);
            var path = parentPath == null ? name : parentPath + "/" + name;
            // Templates that use each other several times multiply: stop long before a load takes seconds.
            if (templates > 0) _fromTemplates++;
            // Counted on entry, before any copying, so that growth is cut off early. The message
            // blames templates when they made more than half of the calls: at call 20001, 10001
            // calls from templates give 20002 and the first message, 10000 give the second.
            if (++_expansions > MaxExpandedObjects)
                throw _fromTemplates * 2 > _expansions
                    ? Fail(path, "template", $"templates expand to more than {MaxExpandedObjects} objects (a template used many times inside another?)")
                    : Fail(path, null, $"the scene has more than {MaxExpandedObjects} objects, more than a scene may hold");
            // Sixteen levels pass and the seventeenth fails. Children inherit the count, so a
            // template that holds itself as a child is caught as surely as one that names itself
            // directly.
            if (templates > MaxTemplateNesting) throw Fail(path, "template", $"templates are built on templates more than {MaxTemplateNesting} deep (a template that uses itself?)");
            // Roots have depth 0, so depth 63 is the last allowed, which makes 64 levels.
            if (depth >= MaxNesting) throw Fail(path, "children", $"objects nest more than {MaxNesting} levels deep, children in children");
            JsonObject result;
            if (o["template"] is JsonNode tn)
            {
                var tname = tn.GetValueKind() == JsonValueKind.String ? tn.GetValue<string>() : throw Fail(path, "template", "must be a template name");
                if (!_templates.TryGetValue(tname, out var template)) throw Fail(path, "template", $"unknown template \"{tname}\"");
                // The template stands in the instance's place, so it keeps the same parent path
                // and depth, and only the template count goes up. It comes back with its own
                // templates, overrides and children already worked out.
                result = (JsonObject)Expand((JsonObject)template.DeepClone(), parentPath, depth, templates + 1);
                // The instance's values go over the template's, so the instance wins wherever both
                // give a field.
                Merge(result, o, path);
            }
            else result = (JsonObject)o.DeepClone();
            // BuildObject accepts neither "template" nor "override" as an object field, so both
            // must be gone from the result. Children brought by a template pass through Expand
            // again below, and must not have their template applied twice.
            result.Remove("template");
            // The object's own overrides: a template's were applied when it was expanded above.
            var ownOverrides = o["override"];
            result.Remove("override");
            if (ownOverrides != null && ownOverrides is not JsonObject) throw Fail(path, "override", "must be an object of child paths");
            if (ownOverrides is JsonObject overrides)
            {
                // Runs after the merge and before the children are expanded. A path can thus reach
                // into children that came from the template, which are complete by now. The
                // instance's own children are still as written: a path finds them, but not what
                // their own templates will bring.
                foreach (var (childPath, patch) in overrides)
                {
                    var target = FindDescendant(result, childPath) ?? throw Fail(path, "override", $"no child \"{childPath}\" to override");
                    if (patch is not JsonObject p) throw Fail(path, "override", $"override of \"{childPath}\" must be an object");
                    Merge(target, p, path + "/" + childPath);
                }
            }
            // Read again because the merge may have brought in the template's name.
            var finalName = NameOf(result);
            var finalPath = parentPath == null ? finalName : parentPath + "/" + finalName;
            // A "children" value that is not a list is left as it is, for BuildObject to report.
            if (result["children"] is JsonArray children)
            {
                var expanded = new JsonArray();
                foreach (var c in children)
                {
                    if (c is not JsonObject co) throw Fail(finalPath, "children", "every child must be an object");
                    // The cast picks the plain Add(JsonNode) over the generic overload, which is
                    // not fit for trimmed builds. Expand returns a new tree without a parent, as
                    // Add requires. The template count is passed on unchanged: going down to a
                    // child is not a step into another template.
                    expanded.Add((JsonNode)Expand(co, finalPath, depth + 1, templates));
                }
                result["children"] = expanded;
            }
            return result;
        }

        // A name that is not text is reported when the object is built; here it only must not throw.
        private static string NameOf(JsonObject o) =>
            o["name"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

        /// <summary>
        /// Walks down by name, one part at a time, taking the first child that matches: "a/b" is
        /// child b of child a. Gives null as soon as a step has no match. A child whose name would
        /// come from its template has no name yet and cannot be found.
        /// </summary>
        private static JsonObject? FindDescendant(JsonObject o, string path)
        {
            var current = o;
            foreach (var part in path.Split('/'))
            {
                if (current["children"] is not JsonArray kids) return null;
                JsonObject? next = null;
                foreach (var k in kids)
                    if (k is JsonObject ko && NameOf(ko) == part) { next = ko; break; }
                if (next == null) return null;
                current = next;
            }
            return current;
        }

        /// <summary>
        /// Changes "into" in place and only reads "patch". Values are cloned on the way because a
        /// JsonNode may have just one parent, and adding one that already sits in another tree
        /// throws.
        /// </summary>
        private void Merge(JsonObject into, JsonObject patch, string path)
        {
            foreach (var (key, value) in patch.ToList())
            {
                // Expand deals with these two itself; copying them over would have them applied
                // again.
                if (key is "template" or "override") continue;
                // Lists are combined when both sides have one; otherwise the patch's value
                // replaces the other below. A null replaces too, so "sprite": null in an instance
                // removes the template's sprite.
                if (key == "components" && value is JsonArray comps && into["components"] is JsonArray existing)
                {
                    foreach (var c in comps)
                    {
                        if (c is not JsonObject co) throw Fail(path, "components", "every component must be an object");
                        var type = co["type"]?.ToString();
                        // The first component of that type takes the fields, each replaced whole,
                        // lists included. The search is repeated for each entry, so if the
                        // template lacks the type, a second entry of it merges into the one just
                        // added.
                        var match = existing.OfType<JsonObject>().FirstOrDefault(e => e["type"]?.ToString() == type);
                        if (match == null) existing.Add(co.DeepClone());
                        else foreach (var (f, v) in co) match[f] = v?.DeepClone();
                    }
                }
                else if (key == "children" && value is JsonArray kids && into["children"] is JsonArray have)
                {
                    // Children are not matched by name: a child named like one of the template's
                    // becomes a second child beside it. "override" is the way to change the
                    // existing one.
                    foreach (var k in kids) have.Add(k?.DeepClone());
                }
                else into[key] = value?.DeepClone();
            }
        }

        // ---- objects ----

        private static readonly HashSet<string> ObjectFields = new(StringComparer.Ordinal)
            { "name", "active", "pos", "rot", "scale", "components", "children", "sprite", "order", "box", "color", "flipX" };

        /// <summary>
        /// Makes one object and, by recursion, those below it, from JSON that Expand has finished.
        /// The parent is attached right after construction so that obj.Path is the full path in
        /// each message that follows.
        /// </summary>
        private GameObject BuildObject(JsonObject o, GameObject? parent)
        {
            var nameNode = o["name"];
            var parentPath = parent?.Path;
            if (nameNode == null || nameNode.GetValueKind() != JsonValueKind.String)
                throw Fail(parentPath == null ? "(root)" : parentPath + "/?", "name", "every object needs a name");
            var obj = new GameObject(nameNode.GetValue<string>());
            if (parent != null) obj.SetParent(parent);
            _all.Add(obj);
            var path = obj.Path;
            // Checked before any field is read, so a misspelt name fails the load instead of being
            // passed over.
            foreach (var (key, _) in o)
                if (!ObjectFields.Contains(key)) throw Fail(path, key, "unknown object field");

            if (o["active"] is JsonNode a) obj.SetActiveSilently(ReadBool(a, path, "active"));
            // The last argument is the z used when only two numbers are given: 0 for position and
            // rotation, but 1 for scale, since a scale of 0 would flatten the object.
            if (o["pos"] is JsonNode p) obj.LocalPosition = ReadVector3(p, path, "pos", 0);
            if (o["rot"] is JsonNode r) obj.LocalEulerAngles = ReadVector3(r, path, "rot", 0);
            if (o["scale"] is JsonNode s) obj.LocalScale = ReadVector3(s, path, "scale", 1);

            // Any one of the four shorthands makes a renderer; the ones not given keep the
            // defaults of SpriteRenderer. "color" alone gives a renderer with a colour and no
            // sprite.
            if (o["sprite"] is not null || o["order"] is not null || o["color"] is not null || o["flipX"] is not null)
            {
                var sr = new SpriteRenderer();
                if (o["sprite"] is JsonNode sn) sr.Sprite = ReadSprite(sn, path, "sprite");
                if (o["order"] is JsonNode on) sr.SortingOrder = ReadInt(on, path, "order");
                if (o["color"] is JsonNode cn) sr.Color = ReadColor(cn, path, "color");
                if (o["flipX"] is JsonNode fx) sr.FlipX = ReadBool(fx, path, "flipX");
                obj.AddComponent(sr);
            }
            if (o["box"] is JsonNode bn)
            {
                // Two numbers get a depth of 0.2: [0.5, 0.4] becomes (0.5, 0.4, 0.2).
                var size = ReadVector3(bn, path, "box", 0.2f);
                obj.AddComponent(new BoxCollider { Size = size });
            }
            if (o["components"] is JsonNode compsNode)
            {
                if (compsNode is not JsonArray comps) throw Fail(path, "components", "must be a list");
                foreach (var cn in comps)
                {
                    if (cn is not JsonObject co) throw Fail(path, "components", "every component must be an object");
                    // The component is not yet attached while its fields are read, so
                    // BuildComponent takes the object as an argument for its messages. The later
                    // passes rely on component.GameObject, which needs this AddComponent to have
                    // run.
                    obj.AddComponent(BuildComponent(co, obj));
                }
            }
            if (o["children"] is JsonNode kidsNode)
            {
                if (kidsNode is not JsonArray kids) throw Fail(path, "children", "must be a list");
                // The cast holds because Expand has already refused any child that is not an
                // object.
                foreach (var k in kids) BuildObject((JsonObject)k!, obj);
            }
            return obj;
        }

        /// <summary>
        /// Makes a component through its registered constructor and sets its plain fields at once.
        /// Object references go to _refs and operation names to _operations, as both need the
        /// finished scene.
        /// </summary>
        private Component BuildComponent(JsonObject co, GameObject owner)
        {
            var path = owner.Path;
            var typeName = co["type"] is JsonNode tn && tn.GetValueKind() == JsonValueKind.String ? tn.GetValue<string>() : throw Fail(path, "type", "every component needs a \"type\"");
            var entry = ComponentTypes.Find(typeName) ?? throw Fail(path, "type", $"unknown component \"{typeName}\"");
            var type = entry.Type;
            var component = entry.Create();
            foreach (var (field, value) in co)
            {
                // A field given as null keeps the value the component was constructed with.
                if (field == "type" || value == null) continue;
                var label = typeName + "." + field;
                var member = MemberSetter.Find(type, field) ?? throw Fail(path, label, $"{typeName} has no field \"{field}\"");
                if (NeedsReference(member.Type))
                {
                    _refs.Add((component, member, value, label));
                    continue;
                }
                // The field's present value is passed along so that MakeList can fill the
                // component's own list instead of making one.
                member.Set(component, Convert(value, member.Type, path, label, member.EmptySlots, member.Get(component)));
                if (member.OperationTarget is { } target) _operations.Add((component, field, target));
            }
            // A component may set an operation name by itself, without the file mentioning it;
            // such names get the same check as those in the file.
            foreach (var m in MemberSetter.OperationFields(type))
                if (!co.ContainsKey(m.Name) && m.Get(component) is string { Length: > 0 }) _operations.Add((component, m.Name, m.OperationTarget!));
            _built.Add((component, typeName));
            return component;
        }

        /// <summary>
        /// True for GameObject, for component types, and for arrays and lists of them at any
        /// nesting, which the recursion on the element type covers.
        /// </summary>
        private static bool NeedsReference(Type t)
        {
            if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return true;
            var e = ElementType(t);
            return e != null && NeedsReference(e);
        }

        /// <summary>
        /// Gives null for whatever is not an array or exactly a List&lt;T&gt;; other collection
        /// types count as having no elements and so cannot be set from a file.
        /// </summary>
        private static Type? ElementType(Type t) =>
            t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

        /// <summary>
        /// Needs all roots built and each component attached, since both the search and the
        /// messages go through the owner's GameObject.
        /// </summary>
        private void ResolveReferences()
        {
            foreach (var (owner, member, value, field) in _refs)
                member.Set(owner, ConvertReference(value, member.Type, owner.GameObject, field, member.EmptySlots, member.Get(owner)));
        }

        /// <summary>
        /// For a list, converts each entry by calling itself with a label such as "Field[2]". A
        /// single reference yields the object, or the component of the wanted type on it. An empty
        /// text yields null, which clears a single field; in a list, Entry decides whether it may
        /// stay.
        /// </summary>
        private object? ConvertReference(JsonNode value, Type type, GameObject owner, string field, bool emptySlots = false, object? existing = null)
        {
            var elem = ElementType(type);
            if (elem != null)
            {
                if (value is not JsonArray arr) throw Fail(owner.Path, field, "must be a list of object references");
                var items = new List<object?>();
                for (var i = 0; i < arr.Count; i++)
                    items.Add(Entry(arr[i] == null ? null : ConvertReference(arr[i]!, elem, owner, $"{field}[{i}]"), emptySlots, owner.Path, $"{field}[{i}]"));
                return MakeList(type, items, existing);
            }
            if (value.GetValueKind() != JsonValueKind.String) throw Fail(owner.Path, field, "an object reference must be a name or a path");
            var text = value.GetValue<string>();
            if (text.Length == 0) return null;
            var target = Resolve(text, owner, field) ?? throw Fail(owner.Path, field, $"no object \"{text}\" in the scene");
            if (type == typeof(GameObject)) return target;
            // A reference names an object even when the field holds a component, so an object
            // without such a component is an error of its own.
            return target.GetComponent(type) ?? throw Fail(owner.Path, field, $"object \"{target.Path}\" has no {type.Name}");
        }

        /// <summary>
        /// Tries the forms that start from a fixed point first, then the bare name. Null means not
        /// found, and the caller reports it.
        /// </summary>
        private GameObject? Resolve(string reference, GameObject owner, string field)
        {
            if (reference == ".") return owner;
            if (reference.StartsWith("./", StringComparison.Ordinal)) return owner.FindChild(reference[2..]);
            if (reference.StartsWith('/'))
            {
                // Splits once: "/A/B/C" gives "A", looked up among the roots, and "B/C", looked up
                // below it. "/A" alone is the root itself.
                var parts = reference[1..].Split('/', 2);
                var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
                return root == null ? null : parts.Length == 1 ? root : root.FindChild(parts[1]);
            }
            // Two matches are enough to know that the name is not unique and to show both paths,
            // so the search stops there. Taking the first would make the result hang on the order
            // of objects in the file.
            var matches = _all.Where(o => o.Name == reference).Take(2).ToList();
            if (matches.Count > 1) throw Fail(owner.Path, field, $"reference \"{reference}\" is ambiguous ({matches[0].Path}, {matches[1].Path}); use a path");
            return matches.FirstOrDefault();
        }

        // Once every list is filled, references included: a list play reaches into by a fixed range
        // must be long enough, whether the file gave it or left the component's own.
        private void CheckCounts()
        {
            foreach (var (component, typeName) in _built)
                foreach (var m in MemberSetter.CountedFields(ComponentTypes.Of(component.GetType()).Type))
                {
                    // Arrays and List<T> are both ICollection. A field left null counts as 0
                    // entries, while empty places inside a list do count: three entries and a null
                    // satisfy a minimum of 4.
                    var count = m.Get(component) is ICollection list ? list.Count : 0;
                    if (count < m.AtLeast)
                        throw Fail(component.GameObject.Path, typeName + "." + m.Name, $"has {count} {(count == 1 ? "entry" : "entries")}; this list needs at least {m.AtLeast}");
                }
        }

        private void CheckOperations()
        {
            foreach (var (owner, field, targetField) in _operations)
            {
                // The type is taken from the registry because that Type is marked with the members
                // a trimmed build keeps, which the reflection in MemberSetter.Find depends on.
                var type = ComponentTypes.Of(owner.GetType()).Type;
                var m = MemberSetter.Find(type, field)!;
                // Reads the name from the component, not the JSON, so a default counts too. An
                // empty text means no operation, and then no target is needed either.
                if (m.Get(owner) is not string { Length: > 0 } op) continue;
                var targetMember = MemberSetter.Find(type, targetField);
                var target = targetMember?.Get(owner) as GameObject;
                var label = owner.GetType().Name + "." + field;
                if (target == null) throw Fail(owner.GameObject.Path, label, $"names the operation \"{op}\" but {targetField} is not set");
                // Bound now, while the scene loads, so the first tap finds its delegate ready.
                var bound = 0;
                // Does not stop at the first match: each component of the target that has the
                // operation gets bound. One is enough for the check to pass.
                foreach (var c in target.Components)
                    if (Operations.Bind(c, op) != null) bound++;
                if (bound == 0)
                    throw Fail(owner.GameObject.Path, label, $"no component of \"{target.Path}\" has an operation \"{op}\"");
            }
        }

        // ---- values ----

        private object? Convert(JsonNode value, Type type, string path, string field, bool emptySlots = false, object? existing = null)
        {
            // Chooses the reader by the member's exact type and calls itself for list entries. The
            // catch turns a mismatch raised by the JSON library into a load error;
            // SceneLoadException is not among the types caught, so the more exact messages pass
            // through.
            try
            {
                if (type == typeof(int)) return ReadInt(value, path, field);
                if (type == typeof(float)) return ReadFloat(value, path, field);
                if (type == typeof(double)) return (double)ReadFloat(value, path, field);
                if (type == typeof(bool)) return ReadBool(value, path, field);
                if (type == typeof(string)) return value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : throw Fail(path, field, "must be text");
                if (type == typeof(Vector3)) return ReadVector3(value, path, field, 0);
                // Read by the same rules as a Vector3 with z dropped, so a single number 5 gives
                // (5, 5).
                if (type == typeof(Vector2)) { var v = ReadVector3(value, path, field, 0); return new Vector2(v.X, v.Y); }
                if (type == typeof(Color4)) return ReadColor(value, path, field);
                if (type == typeof(Sprite)) return ReadSprite(value, path, field);
                if (type == typeof(AudioClip)) return ReadClip(value, path, field);
                // Must stand before the general enum case, so that curve names go through
                // Easing.TryParse.
                if (type == typeof(Ease))
                {
                    var s = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";
                    return Easing.TryParse(s, out var e) ? e : throw Fail(path, field, $"unknown easing curve \"{s}\"");
                }
                if (type.IsEnum) return ReadEnum(value, type, path, field);
                var elem = ElementType(type);
                if (elem != null)
                {
                    if (value is not JsonArray arr) throw Fail(path, field, "must be a list");
                    var items = new List<object?>();
                    // Entries are converted without the empty-slots flag, so the leave to have
                    // empty places covers the outer list and not lists inside it.
                    for (var i = 0; i < arr.Count; i++)
                        items.Add(Entry(arr[i] == null ? null : Convert(arr[i]!, elem, path, $"{field}[{i}]"), emptySlots, path, $"{field}[{i}]"));
                    return MakeList(type, items, existing);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                throw Fail(path, field, $"value {value.ToJsonString()} is not a {type.Name}");
            }
            // Reached when no case above fits the type, so the message is about the component's
            // field, not the value in the file.
            throw Fail(path, field, $"fields of type {type.Name} cannot be set from a scene file");
        }

        // null or "" in a list: a place left empty where the field says it may be, else an error of the file.
        private object? Entry(object? item, bool emptySlots, string path, string field) =>
            item != null || emptySlots ? item : throw Fail(path, field, "is empty (null or \"\"); every entry of this list needs a value");

        // A list field is filled in place (components start with their own empty lists), so no list
        // type has to be made by reflection; arrays are made from the field's own array type.
        private static object MakeList(Type type, List<object?> items, object? existing)
        {
            // An array's length is fixed, so a new one of the right size takes the place of the
            // component's own.
            if (type.IsArray)
            {
                var a = Array.CreateInstanceFromArrayType(type, items.Count);
                for (var i = 0; i < items.Count; i++) a.SetValue(items[i], i);
                return a;
            }
            // Clear removes entries the component put in itself, so the file's list replaces the
            // default and does not add to it. The same list object is then written back to the
            // member.
            var list = existing as IList ?? NewList(type);
            list.Clear();
            foreach (var item in items) list.Add(item);
            return list;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only for a list field left null by its component; the game's lists all start empty.")]
        private static IList NewList(Type type) => (IList)Activator.CreateInstance(type)!;

        /// <summary>
        /// Plain integers take the first arm. The second accepts other spellings of a whole number,
        /// such as 3.0 or 1e3, and refuses 2.5. Its bound of 2147483647 is checked before the cast,
        /// so the cast cannot overflow. The invariant culture keeps the point as decimal mark on
        /// any system.
        /// </summary>
        private int ReadInt(JsonNode n, string path, string field) =>
            n.GetValueKind() == JsonValueKind.Number && n.AsValue().TryGetValue<int>(out var v) ? v
            : n.GetValueKind() == JsonValueKind.Number && double.TryParse(n.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue ? (int)d
            : throw Fail(path, field, $"value {n.ToJsonString()} is not a whole number");

        private float ReadFloat(JsonNode n, string path, string field) =>
            n.GetValueKind() == JsonValueKind.Number ? (float)n.GetValue<double>() : throw Fail(path, field, $"value {n.ToJsonString()} is not a number");

        /// <summary>
        /// Strict about the kind: the text "true" and the number 1 are both refused.
        /// </summary>
        private bool ReadBool(JsonNode n, string path, string field) =>
            n.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? n.GetValue<bool>() : throw Fail(path, field, $"value {n.ToJsonString()} is not true or false");

        /// <summary>
        /// Takes a list of two or three numbers, defaultZ filling in for a missing third, or one
        /// number for all three axes. With one number defaultZ is not used: a box of 0.5 is (0.5,
        /// 0.5, 0.5).
        /// </summary>
        private Vector3 ReadVector3(JsonNode n, string path, string field, float defaultZ)
        {
            if (n is JsonArray a && a.Count is 2 or 3 && a.All(x => x?.GetValueKind() == JsonValueKind.Number))
                return new Vector3((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), a.Count == 3 ? (float)a[2]!.GetValue<double>() : defaultZ);
            if (n.GetValueKind() == JsonValueKind.Number) { var f = (float)n.GetValue<double>(); return new Vector3(f, f, f); }
            throw Fail(path, field, $"value {n.ToJsonString()} must be [x, y] or [x, y, z]");
        }

        /// <summary>
        /// Takes hex text, or three or four numbers with alpha 1 when the fourth is missing. The
        /// numbers go to Color4 as given, without scaling. Text that is not a valid hex colour
        /// falls through to the error.
        /// </summary>
        private Color4 ReadColor(JsonNode n, string path, string field)
        {
            if (n.GetValueKind() == JsonValueKind.String && Color4.TryParseHex(n.GetValue<string>(), out var c)) return c;
            if (n is JsonArray a && a.Count is 3 or 4 && a.All(x => x?.GetValueKind() == JsonValueKind.Number))
                return new Color4((float)a[0]!.GetValue<double>(), (float)a[1]!.GetValue<double>(), (float)a[2]!.GetValue<double>(), a.Count == 4 ? (float)a[3]!.GetValue<double>() : 1f);
            throw Fail(path, field, $"value {n.ToJsonString()} must be \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
        }

        /// <summary>
        /// An empty name means no sprite and gives null, while an unknown name fails the load. Each
        /// sprite found is noted in _named, so sprites must be read through here to be part of what
        /// the runtime is told.
        /// </summary>
        private Sprite? ReadSprite(JsonNode n, string path, string field)
        {
            if (n.GetValueKind() != JsonValueKind.String) throw Fail(path, field, "a sprite must be given by name");
            var name = n.GetValue<string>();
            if (name.Length == 0) return null;
            var sprite = _runtime.Sprites.Find(name) ?? throw Fail(path, field, $"unknown sprite \"{name}\"");
            _named.Add(sprite);
            return sprite;
        }

        /// <summary>
        /// An empty name means no sound and is settled before the catalogue is asked for, so a
        /// scene without sound names loads with no catalogue present.
        /// </summary>
        private AudioClip? ReadClip(JsonNode n, string path, string field)
        {
            if (n.GetValueKind() != JsonValueKind.String) throw Fail(path, field, "a sound must be given by name");
            var name = n.GetValue<string>();
            if (name.Length == 0) return null;
            var sounds = _runtime.Sounds ?? throw Fail(path, field, "no sound catalogue loaded");
            if (!sounds.Contains(name)) throw Fail(path, field, $"unknown sound \"{name}\"");
            return _runtime.Clip(name);
        }

        private object ReadEnum(JsonNode n, Type type, string path, string field)
        {
            if (n.GetValueKind() == JsonValueKind.Number)
            {
                // Enum.ToObject accepts any number, so IsDefined is what refuses one that has no
                // member.
                var number = Enum.ToObject(type, ReadInt(n, path, field));
                return Enum.IsDefined(type, number) ? number : throw Fail(path, field, $"{n.ToJsonString()} is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            var s = n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : "";
            // Names must match in case. TryParse also accepts digits in text and lists with
            // commas, so IsDefined is needed here too; a combination of flags without a name of
            // its own is refused.
            if (Enum.TryParse(type, s, ignoreCase: false, out var v) && Enum.IsDefined(type, v!)) return v!;
            throw Fail(path, field, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
        }
    }

    /// <summary>A public field or settable property of a component, set by its exact name.</summary>
    internal sealed class MemberSetter
    {
        /// <summary>
        /// Exactly one of these two is set, by Find and the two listing methods below; the "!" on
        /// _property throughout relies on it.
        /// </summary>
        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;

        private MemberSetter(FieldInfo? f, PropertyInfo? p)
        {
            _field = f;
            _property = p;
            // Read from fields alone: the attribute on a property would have no effect, which
            // matches OperationFields looking only at fields.
            OperationTarget = f?.GetCustomAttribute<OperationOfAttribute>()?.TargetField;
            EmptySlots = (f?.GetCustomAttribute<EmptySlotsAttribute>() ?? p?.GetCustomAttribute<EmptySlotsAttribute>()) != null;
            AtLeast = (f?.GetCustomAttribute<AtLeastAttribute>() ?? p?.GetCustomAttribute<AtLeastAttribute>())?.Count ?? 0;
        }

        public string Name => _field?.Name ?? _property!.Name;
        public Type Type => _field?.FieldType ?? _property!.PropertyType;
        public string? OperationTarget { get; }
        /// <summary>Whether the list's entries may be left empty.</summary>
        public bool EmptySlots { get; }
        /// <summary>The fewest entries the list may hold (0: any number).</summary>
        public int AtLeast { get; }

        public void Set(object target, object? value)
        {
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }

        public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

        /// <summary>
        /// Looks for a field first, then a property, by exact case. Readonly fields and properties
        /// without a public setter give null, so the caller reports them as if they did not exist.
        /// </summary>
        public static MemberSetter? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type, string name)
        {
            var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (f != null && !f.IsInitOnly) return new MemberSetter(f, null);
            var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
            if (p != null && p.CanWrite && p.SetMethod!.IsPublic) return new MemberSetter(null, p);
            return null;
        }

        /// <summary>
        /// Static, so it outlives a load and serves later scenes; the lock in CountedFields guards
        /// it when loads run on several threads.
        /// </summary>
        private static readonly Dictionary<Type, MemberSetter[]> Counted = new();

        /// <summary>The type's list fields with a fewest number of entries; looked up once a type.</summary>
        public static MemberSetter[] CountedFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
        {
            lock (Counted)
            {
                if (Counted.TryGetValue(type, out var known)) return known;
                // Applies the same conditions as Find, so the lists checked for length are ones
                // that a scene file is able to set.
                var found = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Select(f => new MemberSetter(f, null))
                    .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.SetMethod!.IsPublic).Select(p => new MemberSetter(null, p)))
                    .Where(m => m.AtLeast > 0).ToArray();
                Counted[type] = found;
                return found;
            }
        }

        /// <summary>
        /// Evaluated anew at each call, once for each component built, and not cached as
        /// CountedFields is.
        /// </summary>
        public static IEnumerable<MemberSetter> OperationFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type) =>
            type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.GetCustomAttribute<OperationOfAttribute>() != null)
                .Select(f => new MemberSetter(f, null));
    }
}
