using System.Numerics;

namespace LittleDiner.Engine.Core;

/// <summary>
/// A named node of the scene tree: a transform, an active flag, ordered children and components.
/// Local position, scale and Euler angles (degrees, applied Z then X then Y) are stored; world
/// values are derived from the parents on demand.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEuler;
    private bool _activeSelf = true;
    // The world matrix and its inverse are kept until this object or a parent moves: hit tests,
    // drawing and world positions read them many times a frame. A dirty object's descendants are
    // all dirty too, so marking stops at the first one that already is.
    private Matrix4x4 _world, _worldInverse;
    private bool _worldDirty = true, _inverseDirty = true, _inverseOk;

    /// <summary>Goes up whenever any object moves, turns, scales, reparents or changes its active flag (for per-frame caches of hit tests).</summary>
    internal static int LayoutVersion;

    public GameObject(string name) => Name = name;

    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The runtime that owns this object once it is in a scene; null while it is being built.</summary>
    public Runtime? Runtime { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept alive across scene loads.</summary>
    public bool Persistent { get; internal set; }

    public GameObject GetChild(int index) => _children[index];

    // ---- active flags ----

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var nowActive = ActiveInHierarchy;
        LayoutVersion++;
        if (wasActive == nowActive || Runtime == null) return;
        if (nowActive) Runtime.ObjectActivated(this);
        else Runtime.ObjectDeactivated(this);
    }

    /// <summary>Sets the flag without lifecycle calls; for the scene builder only.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    // ---- hierarchy ----

    public void AddChild(GameObject child) => child.SetParent(this);

    public void SetParent(GameObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        var world = worldPositionStays ? Position : default;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkMoved(force: true);
        if (worldPositionStays) Position = world;
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkMoved(force: true);
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', active or not.</summary>
    public GameObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The object's path from its root, for messages.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>The index of this object among its siblings (or roots), used as a stable draw tie-break.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        _components.Add(component);
        Runtime?.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } t) return t;
        foreach (var c in _children)
            if (c.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>
    /// Calls the operation of that name on every component of this object that has one
    /// (with no argument, or with <paramref name="argument"/> when given). Returns how many were called.
    /// </summary>
    public int SendMessage(string operation, int? argument = null) => SendMessage(operation, argument, out _);

    /// <summary>
    /// <see cref="SendMessage(string, int?)"/>, and whether a component that was called refused
    /// (an operation answering false: there was nothing it could do now).
    /// </summary>
    public int SendMessage(string operation, int? argument, out bool refused)
    {
        var called = 0;
        refused = false;
        for (var i = 0; i < _components.Count; i++)
        {
            var outcome = Operations.Call(_components[i], operation, argument);
            if (outcome == CallOutcome.NotCalled) continue;
            called++;
            refused |= outcome == CallOutcome.Refused;
        }
        return called;
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; MarkMoved(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; MarkMoved(); } }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { if (_localEuler != value) { _localEuler = value; MarkMoved(); } }
    }

    private void MarkMoved(bool force = false)
    {
        LayoutVersion++;
        if (_worldDirty && !force) return;
        _worldDirty = _inverseDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkMoved();
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _world = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/> (see <see cref="TryInvert"/>); false when it has none.</summary>
    public bool TryGetWorldToLocal(out Matrix4x4 inverse)
    {
        if (_inverseDirty || _worldDirty)
        {
            _inverseOk = TryInvert(LocalToWorld, out _worldInverse);
            _inverseDirty = false;
        }
        inverse = _worldInverse;
        return _inverseOk;
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            if (Parent.TryGetWorldToLocal(out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Concatenate(LocalRotation, Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Parent == null ? _localEuler : QuaternionToEuler(Rotation);
        set
        {
            if (Parent == null) LocalEulerAngles = value;
            else Rotation = EulerToQuaternion(value);
        }
    }

    /// <summary>
    /// Inverts a transform. A flat one (scale 0 along z, as 2D objects and panels often are) is
    /// inverted as if it were one unit deep, so it can still be placed, hit and touched.
    /// </summary>
    public static bool TryInvert(Matrix4x4 m, out Matrix4x4 inverse)
    {
        if (Matrix4x4.Invert(m, out inverse)) return true;
        if (m.M31 != 0 || m.M32 != 0 || m.M33 != 0) return false;
        m.M33 = 1;
        return Matrix4x4.Invert(m, out inverse);
    }

    /// <summary>The product of the local scales up to the root (what a sprite is drawn at).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    private const float Deg = MathF.PI / 180f;

    public static Quaternion EulerToQuaternion(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg, e.X * Deg, e.Z * Deg);

    /// <summary>Inverse of <see cref="EulerToQuaternion"/>, angles in [0, 360).</summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation order Z, X, Y: pitch (X) comes from the matrix element that mixes Y and Z.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(x / Deg), Wrap360(y / Deg), Wrap360(z / Deg));
    }

    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0;
        return a;
    }

    public override string ToString() => Path;
}
