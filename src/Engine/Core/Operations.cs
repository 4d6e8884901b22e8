using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using LittleDiner.Engine.Scheduling;

namespace LittleDiner.Engine.Core;

/// <summary>
/// Operations called by name: a scene binds a button to "CallCustomer" or "home", and the engine
/// finds the public method of that name on the receiving component. Methods are looked up once per
/// type and name, and bound to a delegate once per component (the scene loader binds the names its
/// buttons use while the scene loads), so a call in play allocates nothing. A method that returns a
/// routine is started as a routine on its component. A method that returns a bool answers whether it
/// could act: false refuses the call (nothing it could do now), and a button that sent it says so.
/// </summary>
public static class Operations
{
    private readonly record struct Key(Type Type, string Name);
    private sealed record Methods(MethodInfo? NoArg, MethodInfo? IntArg);

    private static readonly ConcurrentDictionary<Key, Methods> Cache = new();

    private static Methods Lookup(Type type, string name) => Cache.GetOrAdd(new Key(type, name), static k =>
    {
        MethodInfo? none = null, withInt = null;
        foreach (var m in Scenes.ComponentTypes.PublicMethodsOf(k.Type))
        {
            if (m.Name != k.Name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) none ??= m;
            else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) withInt ??= m;
        }
        return new Methods(none, withInt);
    });

    /// <summary>True when the type has a public operation of that name taking nothing or an integer.</summary>
    public static bool Has(Type type, string name)
    {
        var e = Lookup(type, name);
        return e.NoArg != null || e.IntArg != null;
    }

    /// <summary>Whether any component in the list has the operation.</summary>
    public static bool AnyHas(IReadOnlyList<Component> components, string name)
    {
        for (var i = 0; i < components.Count; i++)
            if (Has(components[i].GetType(), name)) return true;
        return false;
    }

    /// <summary>The operation of that name on this component, bound once and kept; null when it has none.</summary>
    public static BoundOperation? Bind(Component component, string name)
    {
        var bound = component.BoundOperations ??= new Dictionary<string, BoundOperation?>(StringComparer.Ordinal);
        if (bound.TryGetValue(name, out var op)) return op;
        var methods = Lookup(component.GetType(), name);
        op = methods.NoArg == null && methods.IntArg == null ? null : new BoundOperation(component, methods.NoArg, methods.IntArg);
        bound[name] = op;
        return op;
    }

    public static bool TryInvoke(Component component, string name, int? argument = null) =>
        Call(component, name, argument) != CallOutcome.NotCalled;

    /// <summary>Calls the component's operation of that name, if it has one, and says what came of it.</summary>
    public static CallOutcome Call(Component component, string name, int? argument = null)
    {
        if (component.IsDestroyed) return CallOutcome.NotCalled;
        return Bind(component, name) is { } op ? op.Call(argument) : CallOutcome.NotCalled;
    }
}

/// <summary>What came of calling an operation by name.</summary>
public enum CallOutcome : byte
{
    /// <summary>No such operation, or its component is gone.</summary>
    NotCalled,
    Done,
    /// <summary>The operation answered false: there was nothing it could do now.</summary>
    Refused,
}

/// <summary>
/// One component's operation of one name, as delegates: with no argument and with an integer. An
/// integer passed to an operation that takes none is dropped; one that takes an integer gets 0 when none is given.
/// </summary>
public sealed class BoundOperation
{
    private readonly Component _component;
    private readonly Action? _plain;
    private readonly Action<int>? _plainInt;
    private readonly Func<IEnumerator<Wait>>? _routine;
    private readonly Func<int, IEnumerator<Wait>>? _routineInt;
    private readonly Func<bool>? _answer;
    private readonly Func<int, bool>? _answerInt;
    // A handler that returns something else is rare; it is called by reflection.
    private readonly MethodInfo? _otherNoArg, _otherInt;

    internal BoundOperation(Component component, MethodInfo? noArg, MethodInfo? intArg)
    {
        _component = component;
        if (noArg != null)
        {
            if (noArg.ReturnType == typeof(void)) _plain = noArg.CreateDelegate<Action>(component);
            else if (noArg.ReturnType == typeof(IEnumerator<Wait>)) _routine = noArg.CreateDelegate<Func<IEnumerator<Wait>>>(component);
            else if (noArg.ReturnType == typeof(bool)) _answer = noArg.CreateDelegate<Func<bool>>(component);
            else _otherNoArg = noArg;
        }
        if (intArg != null)
        {
            if (intArg.ReturnType == typeof(void)) _plainInt = intArg.CreateDelegate<Action<int>>(component);
            else if (intArg.ReturnType == typeof(IEnumerator<Wait>)) _routineInt = intArg.CreateDelegate<Func<int, IEnumerator<Wait>>>(component);
            else if (intArg.ReturnType == typeof(bool)) _answerInt = intArg.CreateDelegate<Func<int, bool>>(component);
            else _otherInt = intArg;
        }
    }

    private bool HasInt => _plainInt != null || _routineInt != null || _answerInt != null || _otherInt != null;
    private bool HasNoArg => _plain != null || _routine != null || _answer != null || _otherNoArg != null;

    /// <summary>Calls the operation; false when the component is gone.</summary>
    public bool Invoke(int? argument) => Call(argument) != CallOutcome.NotCalled;

    /// <summary>Calls the operation and says what came of it.</summary>
    public CallOutcome Call(int? argument)
    {
        if (_component.IsDestroyed) return CallOutcome.NotCalled;
        if (argument is { } a && HasInt) return CallInt(a);
        if (HasNoArg) return CallNoArg();
        return CallInt(argument ?? 0);
    }

    private CallOutcome CallNoArg()
    {
        if (_plain != null) _plain();
        else if (_answer != null) return Answered(_answer());
        else if (_routine != null) StartIfRoutine(_routine());
        else return Started(Reflect(_otherNoArg!, null));
        return CallOutcome.Done;
    }

    private CallOutcome CallInt(int a)
    {
        if (_plainInt != null) _plainInt(a);
        else if (_answerInt != null) return Answered(_answerInt(a));
        else if (_routineInt != null) StartIfRoutine(_routineInt(a));
        else return Started(Reflect(_otherInt!, new object?[] { a }));
        return CallOutcome.Done;
    }

    private static CallOutcome Answered(bool acted) => acted ? CallOutcome.Done : CallOutcome.Refused;

    private CallOutcome Started(object? result)
    {
        StartIfRoutine(result);
        return CallOutcome.Done;
    }

    private void StartIfRoutine(object? result)
    {
        if (result is IEnumerator<Wait> routine) _component.StartRoutine(routine);
    }

    private object? Reflect(MethodInfo m, object?[]? args)
    {
        try
        {
            return m.Invoke(_component, args);
        }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            throw;
        }
    }
}
