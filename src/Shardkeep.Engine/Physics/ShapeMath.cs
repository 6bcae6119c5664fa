using System.Numerics;

namespace Shardkeep.Engine.Physics;

/// <summary>
/// The geometry of boxes and circles: sweeps along one axis (how bodies move), penetration (how they
/// are pushed out, and what triggers overlap), ray casts and shape casts (queries).
/// </summary>
internal static class ShapeMath
{
    /// <summary>Distances this small count as touching; it keeps resting and sliding contacts stable.</summary>
    public const float Epsilon = 1e-4f;

    /// <summary>
    /// How far <paramref name="mover"/> can travel by <paramref name="delta"/> along one axis (0 = x,
    /// 1 = y) before it meets <paramref name="obstacle"/>. False when the obstacle does not stop it:
    /// out of the way, too far, already overlapping (penetration is handled separately), or a one-way
    /// box not approached from above. Sideways neighbours that only touch are never in the way, which
    /// is why sliding along a floor of separate boxes does not catch on their seams.
    /// </summary>
    public static bool SweepAxis(in Shape mover, int axis, float delta, in Shape obstacle, out float allowed, out Vector2 normal, out Vector2 point)
    {
        allowed = delta;
        normal = default;
        point = default;
        if (delta == 0f)
            return false;
        if (obstacle.OneWay && (axis != 1 || delta > 0f))
            return false;

        // Work in a frame where the motion runs along +u (x) and w (y) is the other axis.
        var sign = delta > 0f ? 1f : -1f;
        var mc = ToLocal(mover.Center, axis, sign);
        var oc = ToLocal(obstacle.Center, axis, sign);
        var mh = axis == 0 ? mover.Half : new Vector2(mover.Half.Y, mover.Half.X);
        var oh = axis == 0 ? obstacle.Half : new Vector2(obstacle.Half.Y, obstacle.Half.X);

        float travel;
        Vector2 localNormal;
        Vector2 localPoint;
        if (mover.Kind == ShapeKind.Box && obstacle.Kind == ShapeKind.Box)
        {
            var low = MathF.Max(mc.Y - mh.Y, oc.Y - oh.Y);
            var high = MathF.Min(mc.Y + mh.Y, oc.Y + oh.Y);
            if (high - low <= Epsilon)
                return false;
            var front = mc.X + mh.X;
            var face = oc.X - oh.X;
            if (front > face + Epsilon)
                return false;
            travel = face - front;
            localNormal = new Vector2(-1f, 0f);
            localPoint = new Vector2(face, (low + high) * 0.5f);
        }
        else if (mover.Kind == ShapeKind.Circle && obstacle.Kind == ShapeKind.Box)
        {
            var r = mh.X;
            var nearestW = Math.Clamp(mc.Y, oc.Y - oh.Y, oc.Y + oh.Y);
            var dw = mc.Y - nearestW;
            // A ball lands on a one-way platform only with its centre over it; off the end it rolls off.
            if (obstacle.OneWay && dw != 0f)
                return false;
            if (MathF.Abs(dw) >= r - Epsilon)
                return false;
            var reach = MathF.Sqrt(r * r - dw * dw);
            var face = oc.X - oh.X;
            if (mc.X + reach > face + Epsilon)
                return false;
            travel = face - (mc.X + reach);
            localPoint = new Vector2(face, nearestW);
            localNormal = (new Vector2(mc.X + travel, mc.Y) - localPoint) / r;
        }
        else if (mover.Kind == ShapeKind.Box)
        {
            var r = oh.X;
            var nearestW = Math.Clamp(oc.Y, mc.Y - mh.Y, mc.Y + mh.Y);
            var dw = nearestW - oc.Y;
            if (MathF.Abs(dw) >= r - Epsilon)
                return false;
            var surface = oc.X - MathF.Sqrt(r * r - dw * dw);
            var front = mc.X + mh.X;
            if (front > surface + Epsilon)
                return false;
            travel = surface - front;
            localPoint = new Vector2(surface, nearestW);
            localNormal = (localPoint - oc) / r;
        }
        else
        {
            var r = mh.X + oh.X;
            var dw = mc.Y - oc.Y;
            if (MathF.Abs(dw) >= r - Epsilon)
                return false;
            var reach = MathF.Sqrt(r * r - dw * dw);
            if (mc.X + reach > oc.X + Epsilon)
                return false;
            travel = oc.X - reach - mc.X;
            localNormal = (new Vector2(mc.X + travel, mc.Y) - oc) / r;
            localPoint = oc + localNormal * oh.X;
        }

        if (travel >= MathF.Abs(delta))
            return false;
        allowed = travel * sign;
        normal = ToWorld(localNormal, axis, sign);
        point = ToWorld(localPoint, axis, sign);
        return true;
    }

    /// <summary>
    /// Whether the shapes overlap (touching does not count), with the shortest way out for
    /// <paramref name="mover"/>: the normal points away from <paramref name="obstacle"/>.
    /// </summary>
    public static bool Penetration(in Shape mover, in Shape obstacle, out Vector2 normal, out float depth)
    {
        if (mover.Kind == ShapeKind.Box && obstacle.Kind == ShapeKind.Box)
        {
            var d = mover.Center - obstacle.Center;
            var ox = mover.Half.X + obstacle.Half.X - MathF.Abs(d.X);
            var oy = mover.Half.Y + obstacle.Half.Y - MathF.Abs(d.Y);
            if (ox <= 0f || oy <= 0f)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            if (ox < oy)
            {
                normal = new Vector2(d.X < 0f ? -1f : 1f, 0f);
                depth = ox;
            }
            else
            {
                normal = new Vector2(0f, d.Y < 0f ? -1f : 1f);
                depth = oy;
            }
            return true;
        }
        if (mover.Kind == ShapeKind.Circle && obstacle.Kind == ShapeKind.Box)
            return CircleInBox(mover.Center, mover.Radius, obstacle, out normal, out depth);
        if (mover.Kind == ShapeKind.Box)
        {
            var hit = CircleInBox(obstacle.Center, obstacle.Radius, mover, out normal, out depth);
            normal = -normal;
            return hit;
        }

        var between = mover.Center - obstacle.Center;
        var radii = mover.Radius + obstacle.Radius;
        var distanceSquared = between.LengthSquared();
        if (distanceSquared >= radii * radii)
        {
            normal = default;
            depth = 0f;
            return false;
        }
        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > 0f ? between / distance : Vector2.UnitY;
        depth = radii - distance;
        return true;
    }

    public static bool Overlaps(in Shape a, in Shape b) => Penetration(a, b, out _, out _);

    /// <summary>Points on the edge count as inside.</summary>
    public static bool Contains(in Shape shape, Vector2 point)
    {
        if (shape.Kind == ShapeKind.Circle)
            return Vector2.DistanceSquared(point, shape.Center) <= shape.Radius * shape.Radius;
        var d = Vector2.Abs(point - shape.Center);
        return d.X <= shape.Half.X && d.Y <= shape.Half.Y;
    }

    /// <summary>
    /// A ray from <paramref name="origin"/> along the unit <paramref name="direction"/>. A ray starting
    /// inside hits at 0; one-way boxes are hit only on their top, from above.
    /// </summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, in Shape shape, out float distance, out Vector2 normal)
    {
        if (Contains(shape, origin))
        {
            distance = 0f;
            normal = -direction;
            return !shape.OneWay;
        }
        var hit = shape.Kind == ShapeKind.Box
            ? RayBox(origin, direction, shape.Center, shape.Half, out distance, out normal)
            : RayCircle(origin, direction, shape.Center, shape.Radius, out distance, out normal);
        if (!hit || distance > maxDistance)
            return false;
        return !shape.OneWay || normal.Y > 0.5f;
    }

    /// <summary>
    /// Moves <paramref name="moving"/> along the unit <paramref name="direction"/> until it meets
    /// <paramref name="target"/>: a ray against their Minkowski sum (a bigger box, or a box with
    /// rounded corners when a circle is involved). The point is on the target's surface.
    /// </summary>
    public static bool Cast(in Shape moving, Vector2 direction, float maxDistance, in Shape target, out float distance, out Vector2 normal, out Vector2 point)
    {
        if (Penetration(moving, target, out _, out _))
        {
            distance = 0f;
            normal = -direction;
            point = moving.Center;
            return !target.OneWay;
        }

        bool hit;
        if (moving.Kind == ShapeKind.Box && target.Kind == ShapeKind.Box)
        {
            hit = RayBox(moving.Center, direction, target.Center, target.Half + moving.Half, out distance, out normal);
            point = Vector2.Clamp(moving.Center + direction * distance, target.Center - target.Half, target.Center + target.Half);
        }
        else if (moving.Kind == ShapeKind.Box)
        {
            hit = RayRoundedBox(moving.Center, direction, target.Center, moving.Half, target.Radius, out distance, out normal);
            point = target.Center + normal * target.Radius;
        }
        else if (target.Kind == ShapeKind.Box)
        {
            hit = RayRoundedBox(moving.Center, direction, target.Center, target.Half, moving.Radius, out distance, out normal);
            point = moving.Center + direction * distance - normal * moving.Radius;
        }
        else
        {
            hit = RayCircle(moving.Center, direction, target.Center, moving.Radius + target.Radius, out distance, out normal);
            point = target.Center + normal * target.Radius;
        }
        if (!hit || distance > maxDistance)
            return false;
        return !target.OneWay || normal.Y > 0.99f;
    }

    /// <summary>Slab test; false when the ray starts inside or misses. Touching counts as a hit.</summary>
    private static bool RayBox(Vector2 origin, Vector2 direction, Vector2 center, Vector2 half, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? origin.X : origin.Y;
            var d = axis == 0 ? direction.X : direction.Y;
            var min = (axis == 0 ? center.X - half.X : center.Y - half.Y);
            var max = (axis == 0 ? center.X + half.X : center.Y + half.Y);
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                    return false;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            var entry = MathF.Min(t1, t2);
            var exit = MathF.Max(t1, t2);
            if (entry > near)
            {
                near = entry;
                normal = axis == 0 ? new Vector2(d > 0f ? -1f : 1f, 0f) : new Vector2(0f, d > 0f ? -1f : 1f);
            }
            far = MathF.Min(far, exit);
        }
        if (far < near || near < 0f)
            return false;
        distance = near;
        return true;
    }

    private static bool RayCircle(Vector2 origin, Vector2 direction, Vector2 center, float radius, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        var toOrigin = origin - center;
        var b = Vector2.Dot(toOrigin, direction);
        var c = toOrigin.LengthSquared() - radius * radius;
        if (c > 0f && b > 0f)
            return false;
        var discriminant = b * b - c;
        if (discriminant < 0f)
            return false;
        var t = -b - MathF.Sqrt(discriminant);
        if (t < 0f)
            return false;
        distance = t;
        normal = radius > 0f ? (origin + direction * t - center) / radius : -direction;
        return true;
    }

    /// <summary>A box of half size <paramref name="half"/> grown by <paramref name="radius"/> with round corners: two crossed boxes and four corner circles.</summary>
    private static bool RayRoundedBox(Vector2 origin, Vector2 direction, Vector2 center, Vector2 half, float radius, out float distance, out Vector2 normal)
    {
        var found = false;
        distance = float.PositiveInfinity;
        normal = default;
        if (RayBox(origin, direction, center, new Vector2(half.X + radius, half.Y), out var t, out var n) && t < distance)
            (found, distance, normal) = (true, t, n);
        if (RayBox(origin, direction, center, new Vector2(half.X, half.Y + radius), out t, out n) && t < distance)
            (found, distance, normal) = (true, t, n);
        for (var corner = 0; corner < 4; corner++)
        {
            var at = center + new Vector2((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y);
            if (RayCircle(origin, direction, at, radius, out t, out n) && t < distance)
                (found, distance, normal) = (true, t, n);
        }
        return found;
    }

    private static bool CircleInBox(Vector2 center, float radius, in Shape box, out Vector2 normal, out float depth)
    {
        var min = box.Center - box.Half;
        var max = box.Center + box.Half;
        var nearest = Vector2.Clamp(center, min, max);
        var d = center - nearest;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared > 0f)
        {
            if (distanceSquared >= radius * radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }
            var distance = MathF.Sqrt(distanceSquared);
            normal = d / distance;
            depth = radius - distance;
            return true;
        }

        // The centre is inside: leave through the nearest face.
        var left = center.X - min.X;
        var right = max.X - center.X;
        var down = center.Y - min.Y;
        var up = max.Y - center.Y;
        var best = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
        normal = best == up ? Vector2.UnitY : best == down ? -Vector2.UnitY : best == left ? -Vector2.UnitX : Vector2.UnitX;
        depth = best + radius;
        return true;
    }

    private static Vector2 ToLocal(Vector2 v, int axis, float sign) => axis == 0 ? new Vector2(v.X * sign, v.Y) : new Vector2(v.Y * sign, v.X);

    private static Vector2 ToWorld(Vector2 v, int axis, float sign) => axis == 0 ? new Vector2(v.X * sign, v.Y) : new Vector2(v.Y, v.X * sign);
}
