using System.Reflection;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Scenes;

/// <summary>The component types a scene file may name, found by their class name in the registered assemblies.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    static ComponentTypes()
    {
        Register(typeof(Component).Assembly);
        // The game's own components live in their own assembly; take it in when it is deployed beside us.
        try { Register(Assembly.Load(new AssemblyName("LittleDiner.Game"))); }
        catch (FileNotFoundException) { }
    }

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            foreach (var t in assembly.GetTypes())
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                    Types[t.Name] = t;
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate) return Types.GetValueOrDefault(name);
    }
}
