/*
 * Checks the order of the game's folders on the compiled assembly. GameAssemblyUses.Read walks the
 * type definitions, hands base types, interfaces and signatures to a Collector, and scans method
 * bodies for metadata tokens that the same Collector resolves. Names folds each type found into
 * its outermost type, so the result is a set of user and used pairs. LayeringTests ranks both ends
 * of a pair by namespace and fails when the user stands lower than what it uses. The other two
 * tests guard that check: one rejects namespaces without a rank, the other pins known uses the
 * reader must find.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace LittleDiner.Game.Tests.Shell;

/// <summary>
/// The game's folders depend one way only: a type may use the types of its own folder and of the
/// folders below it, never of one above. Read from the compiled assembly (base types, interfaces,
/// fields, signatures and every type, method and field a method body names), so a use hidden in a
/// body or a fully qualified name counts as much as a using line.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>Lowest first. The registry of scene components stands above every folder.</summary>
    private static readonly string[] Layers =
    [
        "LittleDiner.Game.Core", "LittleDiner.Game.Presentation", "LittleDiner.Game.Ads", "LittleDiner.Game.Counter",
        "LittleDiner.Game.Stations", "LittleDiner.Game.Pizza", "LittleDiner.Game.Guide", "LittleDiner.Game.Shell", "LittleDiner.Game",
    ];

    [Fact]
    public void NoFolderUsesAFolderAboveIt()
    {
        var uses = GameAssemblyUses.Read(typeof(GameComponents).Assembly.Location);
        // A lower index means a lower folder: Core is 0 and Shell is 7, so a Core type naming a
        // Shell type is listed and the reverse passes. Types of the same folder rank equal and
        // pass too.
        var upward = uses
            .Where(u => Rank(u.User) < Rank(u.Used))
            .Select(u => $"{u.User} uses {u.Used}")
            .Distinct().Order().ToList();
        Assert.True(upward.Count == 0, "uses of a higher folder:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void EveryTypeOfTheGameLivesInAKnownFolder()
    {
        var uses = GameAssemblyUses.Read(typeof(GameComponents).Assembly.Location);
        // A used type of unknown folder ranks -1, which is above no user, so the upward check
        // would let it through; it is caught here instead.
        var strays = uses.SelectMany(u => new[] { u.User, u.Used }).Where(t => Rank(t) < 0).Distinct().Order().ToList();
        Assert.True(strays.Count == 0, "types outside the layers: " + string.Join(", ", strays));
    }

    /// <summary>The reader sees each kind of use: the check above is only as good as this.</summary>
    [Theory]
    [InlineData("LittleDiner.Game.Pizza.PizzaCharacterManager", "LittleDiner.Engine.Core.Component")] // base type
    [InlineData("LittleDiner.Game.Counter.KitchenControls", "LittleDiner.Game.Counter.ILevelGoal")] // field
    [InlineData("LittleDiner.Game.Counter.StationMotions", "LittleDiner.Game.Core.SceneParts")] // only in the body of a nested routine
    [InlineData("LittleDiner.Game.Stations.FishManager", "LittleDiner.Game.Core.IGlassRefiller")] // interface
    [InlineData("LittleDiner.Game.Shell.SelectionManager", "LittleDiner.Game.Core.PlayState")] // a static member read in a body
    public void TheReaderSeesUsesInEveryPlaceATypeCanBeNamed(string user, string used)
    {
        // Outside types are included because the first row expects an engine type, which the
        // default filter drops.
        var uses = GameAssemblyUses.Read(typeof(GameComponents).Assembly.Location, withOutside: true);
        Assert.Contains(new GameAssemblyUses.Use(user, used), uses);
    }

    /// <summary>
    /// Cuts the name at its last dot and looks for an exact match: LittleDiner.Game.Core.PlayState
    /// gives LittleDiner.Game.Core, rank 0. A deeper namespace does not inherit its parent's rank
    /// but gets -1. Without a dot LastIndexOf returns -1, which Max raises to 0, so the namespace
    /// is empty and the rank again -1.
    /// </summary>
    private static int Rank(string typeName)
    {
        var ns = typeName[..Math.Max(0, typeName.LastIndexOf('.'))];
        return Array.IndexOf(Layers, ns);
    }
}

/// <summary>Which type of an assembly names which other type of it, from the assembly's metadata and IL.</summary>
internal static class GameAssemblyUses
{
    /// <summary>
    /// A record struct compares by value, which lets the set merge repeated pairs and lets a test
    /// look up a pair it has just built.
    /// </summary>
    public readonly record struct Use(string User, string Used);

    /// <summary>
    /// Operand kind by opcode value, gathered by reflection from the static fields of OpCodes. The
    /// key is a short, so two-byte opcodes have negative keys, and Tokens must build its key with
    /// the same cast.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Every use of one of the assembly's own types by another of its top-level types (nested types,
    /// lambdas and routines count as their outermost type); with <paramref name="withOutside"/> also
    /// the uses of types from other assemblies.
    /// </summary>
    public static HashSet<Use> Read(string path, bool withOutside = false)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var names = new Names(md);
        var uses = new HashSet<Use>();
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            // A closure or iterator class reports under the type that holds it, so its uses count
            // as that type's own. Types for which Outermost gives null belong to no folder and are
            // skipped.
            var user = names.Outermost(handle);
            if (user is null) continue;
            var used = new HashSet<string>();
            // The one filter for whatever the collector finds: it drops null names, a type's use
            // of itself and, unless withOutside is set, names the assembly does not define.
            void Add(string? name)
            {
                if (name != null && name != user && (withOutside || names.IsOwn(name))) used.Add(name);
            }
            var collect = new Collector(names, Add);

            // Interfaces have no base type, so the handle can be nil.
            if (!type.BaseType.IsNil) collect.Type(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) collect.Type(md.GetInterfaceImplementation(i).Interface);
            // Decoding is done for its side effect: the decoder calls back into the collector for
            // the types in the signature, and the returned value is ignored.
            foreach (var f in type.GetFields()) md.GetFieldDefinition(f).DecodeSignature(collect, null);
            foreach (var p in type.GetProperties()) md.GetPropertyDefinition(p).DecodeSignature(collect, null);
            foreach (var m in type.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                method.DecodeSignature(collect, null);
                // Abstract and interface methods without a body have address 0; their signatures
                // are already collected by then.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                // A local's type need not appear in any instruction, so the locals are decoded
                // separately. The handle is nil when a body has none.
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collect, null);
                foreach (var token in Tokens(body.GetILBytes()!)) collect.Token(token);
            }
            foreach (var u in used) uses.Add(new Use(user, u));
        }
        return uses;
    }

    /// <summary>The metadata tokens an IL body names (types, methods, fields, signatures).</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // Walks instruction by instruction, so each operand size must be exact: one wrong step
        // would read operand bytes as opcodes for the rest of the body.
        var at = 0;
        while (at < il.Length)
        {
            short code = il[at++];
            // 0xFE opens a two-byte opcode: the bytes FE 01 become the key 0xFE01.
            if (code == 0xFE) code = (short)(0xFE00 | il[at++]);
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                // A switch holds a four-byte count and then that many four-byte targets; with 3
                // targets, 4 + 4 * 3 = 16 bytes are skipped.
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType or OperandType.InlineSig:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                default: at += 4; break; // InlineBrTarget, InlineI, InlineString, ShortInlineR
            }
        }
    }

    private sealed class Names(MetadataReader md)
    {
        public MetadataReader Md { get; } = md;
        /// <summary>
        /// Kept as names rather than handles, so a type is recognised whether it was reached
        /// through a definition or a reference.
        /// </summary>
        private readonly HashSet<string> _own = md.TypeDefinitions.Select(h => Full(md, md.GetTypeDefinition(h))).ToHashSet();

        public bool IsOwn(string name) => _own.Contains(name);

        /// <summary>The full name of the top-level type that holds this one; null for the compiler's own types.</summary>
        public string? Outermost(TypeDefinitionHandle handle)
        {
            // The climb comes before the test for an opening angle bracket. A closure class has
            // such a name itself but counts as its holder, while a top-level <Module> gives null.
            var type = Md.GetTypeDefinition(handle);
            while (type.IsNested) type = Md.GetTypeDefinition(type.GetDeclaringType());
            var name = Full(Md, type);
            return name.StartsWith('<') ? null : name;
        }

        public string Outermost(TypeReferenceHandle handle)
        {
            // In a reference, nesting shows in the scope: a nested type's scope is the reference
            // to its enclosing type. The namespace is read after the climb because nested types
            // carry none of their own.
            var type = Md.GetTypeReference(handle);
            while (type.ResolutionScope.Kind == HandleKind.TypeReference) type = Md.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
            return Join(Md.GetString(type.Namespace), Md.GetString(type.Name));
        }

        private static string Full(MetadataReader md, TypeDefinition t) => Join(md.GetString(t.Namespace), md.GetString(t.Name));
        private static string Join(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;
    }

    /// <summary>Reports every type a handle or a signature names.</summary>
    private sealed class Collector(Names names, Action<string?> add) : ISignatureTypeProvider<object?, object?>
    {
        private MetadataReader Md => names.Md;

        /// <summary>
        /// Definitions and references are reported at once. A specification, such as a generic
        /// instance or an array, is decoded and comes back here through the GetTypeFrom methods, so
        /// a List of Foo reports both List and Foo.
        /// </summary>
        public void Type(EntityHandle handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: add(names.Outermost((TypeDefinitionHandle)handle)); break;
                case HandleKind.TypeReference: add(names.Outermost((TypeReferenceHandle)handle)); break;
                case HandleKind.TypeSpecification: Md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
            }
        }

        /// <summary>
        /// Naming a member counts as using its declaring type and the types in its signature, so a
        /// call also uses the method's parameter and return types.
        /// </summary>
        public void Token(int token)
        {
            var handle = MetadataTokens.EntityHandle(token);
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification:
                    Type(handle);
                    break;
                case HandleKind.MethodDefinition:
                    var method = Md.GetMethodDefinition((MethodDefinitionHandle)handle);
                    Type(method.GetDeclaringType());
                    method.DecodeSignature(this, null);
                    break;
                case HandleKind.FieldDefinition:
                    var field = Md.GetFieldDefinition((FieldDefinitionHandle)handle);
                    Type(field.GetDeclaringType());
                    field.DecodeSignature(this, null);
                    break;
                case HandleKind.MemberReference:
                    var member = Md.GetMemberReference((MemberReferenceHandle)handle);
                    // The parent is a method definition for a call with variable arguments. Type
                    // ignores that kind, so it goes back through Token to reach the declaring
                    // type.
                    if (member.Parent.Kind is HandleKind.MethodDefinition) Token(MetadataTokens.GetToken(member.Parent));
                    else Type(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var generic = Md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    // A generic call is taken in two parts: first the method itself, then the type
                    // arguments it is called with.
                    Token(MetadataTokens.GetToken(generic.Method));
                    generic.DecodeSignature(this, null);
                    break;
                case HandleKind.StandaloneSignature:
                    var sig = Md.GetStandaloneSignature((StandaloneSignatureHandle)handle);
                    // Signatures of locals are of another kind and are left out here, since Read
                    // decodes them itself.
                    if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(this, null);
                    break;
            }
        }

        public object? GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { Type(handle); return null; }
        public object? GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) { Type(handle); return null; }
        public object? GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) { Type(handle); return null; }
        /// <summary>
        /// From here on null is enough, because no type value is ever built. The decoder visits
        /// element types and type arguments before it calls these, so for an array of Foo, Foo has
        /// already been reported.
        /// </summary>
        public object? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;
        public object? GetSZArrayType(object? elementType) => null;
        public object? GetArrayType(object? elementType, ArrayShape shape) => null;
        public object? GetByReferenceType(object? elementType) => null;
        public object? GetPointerType(object? elementType) => null;
        public object? GetPinnedType(object? elementType) => null;
        public object? GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;
        public object? GetGenericMethodParameter(object? genericContext, int index) => null;
        public object? GetGenericTypeParameter(object? genericContext, int index) => null;
        public object? GetFunctionPointerType(MethodSignature<object?> signature) => null;
        public object? GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;
        public object? GetTypeFromSerializedName(string name) => null;
    }
}
