namespace Shardkeep.Engine.Physics;

/// <summary>
/// Surface response of a collider. Two touching surfaces use the geometric mean of their frictions
/// (so a frictionless hero slides along any wall) and the larger bounciness (so a bouncy coin bounces
/// on a dull floor).
/// </summary>
public readonly record struct PhysicsMaterial(float Friction, float Bounciness)
{
    public static readonly PhysicsMaterial Default = new(0.4f, 0f);
    public static readonly PhysicsMaterial Frictionless = new(0f, 0f);

    internal static float CombineFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        MathF.Sqrt(MathF.Max(0f, a.Friction) * MathF.Max(0f, b.Friction));

    internal static float CombineBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f);
}
