using System.Numerics;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Particles;

/// <summary>
/// Where particles start, relative to the system's object, and which way they fly. The shape's axis
/// points up at <see cref="Rotation"/> 0 and turns counterclockwise with it.
/// Circle: anywhere in the ring between <see cref="Radius"/> × (1 − <see cref="RadiusThickness"/>) and
/// <see cref="Radius"/>, flying outwards. Box: anywhere in <see cref="BoxSize"/>, flying along the axis.
/// Cone: on a base <see cref="Radius"/> either side of the centre, flying up to <see cref="Angle"/>
/// degrees off the axis.
/// </summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type { get; set; } = ParticleShapeType.Cone;
    public float Radius { get; set; }
    public float RadiusThickness { get; set; } = 1f;
    public Vector2 BoxSize { get; set; } = Vector2.One;
    public float Angle { get; set; } = 25f;
    public float Rotation { get; set; }
    public Vector2 Offset { get; set; }

    internal void Sample(GameRandom random, out Vector2 position, out Vector2 direction)
    {
        switch (Type)
        {
            case ParticleShapeType.Circle:
                {
                    var angle = random.Value * MathF.Tau;
                    var (sin, cos) = MathF.SinCos(angle);
                    direction = new Vector2(cos, sin);
                    var inner = 1f - Math.Clamp(RadiusThickness, 0f, 1f);
                    // Uniform over the ring's area, not crowded at the centre.
                    var distance = Radius * MathF.Sqrt(inner * inner + random.Value * (1f - inner * inner));
                    position = direction * distance;
                    break;
                }
            case ParticleShapeType.Box:
                position = new Vector2((random.Value - 0.5f) * BoxSize.X, (random.Value - 0.5f) * BoxSize.Y);
                direction = Vector2.UnitY;
                break;
            default:
                position = new Vector2((random.Value * 2f - 1f) * Radius, 0f);
                direction = MathUtil.Rotate(Vector2.UnitY, random.Range(-Angle, Angle));
                break;
        }
        position = MathUtil.Rotate(position, Rotation) + Offset;
        direction = MathUtil.Rotate(direction, Rotation);
    }
}
