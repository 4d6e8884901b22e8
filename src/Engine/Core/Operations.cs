using System.Collections.Concurrent;
using System.Reflection;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Engine.Core;

/// <summary>
/// Operations called by name: a scene binds a button to "CallCustomer" or "home", and the engine
/// finds the public method of that name on the receiving component. Methods are looked up once
/// per type and name. A method that returns a routine is started as a routine on its component.
/// </summary>
public static class Operations
{
    private readonly record struct Key(Type Type, string Name);
    private readonly record struct Entry(MethodInfo? NoArg, MethodInfo? IntArg);

    private static readonly ConcurrentDictionary<Key, Entry> Cache = new();

    private static Entry Lookup(Type type, string name) => Cache.GetOrAdd(new Key(type, name), k =>
    {
        MethodInfo? none = null, withInt = null;
        foreach (var m in k.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != k.Name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
        }
        return new Entry(none, withInt);
    });

    /// <summary>True when the type has a public operation of that name taking nothing or an integer.</summary>
    public static bool Has(Type type, string name)
    {
        var e = Lookup(type, name);
        return e.NoArg != null || e.IntArg != null;
    }

    /// <summary>Whether any component type in the list has the operation.</summary>
    public static bool AnyHas(IEnumerable<Component> components, string name) => components.Any(c => Has(c.GetType(), name));

    public static bool TryInvoke(Component component, string name, int? argument = null)
    {
        if (component.IsDestroyed) return false;
        var e = Lookup(component.GetType(), name);
        MethodInfo? m;
        object?[]? args = null;
        if (argument is { } a && e.IntArg != null) { m = e.IntArg; args = new object?[] { a }; }
        else if (e.NoArg != null) m = e.NoArg;
        else if (e.IntArg != null) { m = e.IntArg; args = new object?[] { argument ?? 0 }; }
        else return false;

        object? result;
        try
        {
            result = m.Invoke(component, args);
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            throw;
        }
        if (result is IEnumerator<Wait> routine) component.StartRoutine(routine);
        return true;
    }
}
