using System.Numerics;
using LittleDiner.Engine.Core;

namespace LittleDiner.Engine.Input;

/// <summary>A box-shaped touch area in its object's space (centre and size, with a depth).</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = new(1f, 1f, 0.2f);

    /// <summary>Casts a ray against the box while it takes touches; the distance is along the world ray. A box scaled to 0 is never hit.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        return Enabled && !IsDestroyed && RaycastShape(ray, maxDistance, out distance);
    }

    /// <summary>
    /// Casts a ray against the box's shape, whether or not it takes touches now: where a touch
    /// lands on something switched off for a moment.
    /// </summary>
    public bool RaycastShape(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        if (IsDestroyed || !GameObject.TryGetWorldToLocal(out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var half = Size * 0.5f;
        var min = Center - half;
        var max = Center + half;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            var mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            var t1 = (mn - oa) / da;
            var t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        var tLocal = MathF.Max(tMin, 0);
        // The local parameter equals the world one because the direction was transformed with the same matrix.
        distance = tLocal;
        return distance <= maxDistance;
    }

    /// <summary>The box's centre in world space (where a test taps it).</summary>
    public Vector3 WorldCenter => Vector3.Transform(Center, GameObject.LocalToWorld);
}
