using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>A point in a side wall where enemies break out; they walk away from their wall.</summary>
public sealed class WallSpawnPoint : CustomBehaviour
{
    /// <summary>The middle of the 30-unit arena: points right of it are in the right wall.</summary>
    public const float ARENA_MIDDLE_X = 15f;

    public Direction direction = Direction.Right;

    protected override void Awake() => FaceTheArena();

    /// <summary>Faces the middle of the arena from wherever the point now stands.</summary>
    public void FaceTheArena() => direction = Transform.Position.X > ARENA_MIDDLE_X ? Direction.Left : Direction.Right;
}
