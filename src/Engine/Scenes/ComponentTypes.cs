using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using LittleDiner.Engine.Audio;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Particles;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;

namespace LittleDiner.Engine.Scenes;

/// <summary>
/// The component types a scene file may name, registered one by one with <see cref="Register{T}"/>.
/// Registering by type (not by searching assemblies) is what lets a trimmed, ahead-of-time build keep
/// each component's constructor, fields and operations: the scene loader only ever reflects on the
/// members these registrations keep, and makes components through the registered constructor.
/// The engine registers its own components here; the game registers its own in one list of its own.
/// </summary>
public static class ComponentTypes
{
    /// <summary>What a scene needs of a component type: to make one, set its fields and call its operations (and its Update).</summary>
    public const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields |
        DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>One registered type and how to make it.</summary>
    public sealed class Entry
    {
        internal Entry([DynamicallyAccessedMembers(Kept)] Type type, Func<Component> create)
        {
            Type = type;
            Create = create;
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            HasUpdate = update != null && update.DeclaringType != typeof(Component);
        }

        [DynamicallyAccessedMembers(Kept)] public Type Type { get; }
        public Func<Component> Create { get; }
        /// <summary>Whether the type has an Update of its own (only those are called every frame).</summary>
        public bool HasUpdate { get; }
    }

    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Entry> ByType = new();
    private static readonly object Gate = new();

    static ComponentTypes()
    {
        Register<AudioSource>();
        Register<BoxCollider>();
        Register<ParticleEmitter>();
        Register<Camera>();
        Register<SpriteRenderer>();
        Register<Canvas>();
        Register<UIImage>();
        Register<UIText>();
        Register<UIButton>();
    }

    /// <summary>Lets scene files name <typeparamref name="T"/> by its class name.</summary>
    public static void Register<[DynamicallyAccessedMembers(Kept)] T>() where T : Component, new() =>
        Add(new Entry(typeof(T), static () => new T()));

    /// <summary>Registers every component class of an assembly (for tests; a trimmed build registers by type).</summary>
    [RequiresUnreferencedCode("finds component classes by reflection; a trimmed build registers them with Register<T>")]
    public static void Register(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                Add(new Entry(t, () => (Component)Activator.CreateInstance(t)!));
    }

    private static void Add(Entry e)
    {
        lock (Gate)
        {
            ByName[e.Type.Name] = e;
            ByType[e.Type] = e;
        }
    }

    public static Entry? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }

    /// <summary>The entry of a component's type; a type made only in code and never registered is described on the spot.</summary>
    public static Entry Of(Type type)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var e)) return e;
            ByType[type] = e = Describe(type);
            return e;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification =
        "Only components made in code and never registered come here; in a trimmed build their Update and operations must be registered to be seen.")]
    private static Entry Describe(Type type) =>
        new(type, () => throw new InvalidOperationException($"{type.Name} is not registered for scene files"));

    /// <summary>The public instance methods of a component type (its operations).</summary>
    public static MethodInfo[] PublicMethodsOf(Type type) => Of(type).Type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
}
