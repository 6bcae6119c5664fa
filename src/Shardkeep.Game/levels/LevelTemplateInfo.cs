using System.Numerics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>
/// One arena layout, in world units from the bottom-left corner. Crystals stand on the top of
/// their cell (x + 0.5, y); every other point sits at a cell centre.
/// </summary>
public sealed class LevelTemplateInfo
{
    public const int GRID_WIDTH = 30;
    public const int GRID_HEIGHT = 17;

    public string levelName = "";

    /// <summary>True where a platform (or, in row 0, the floor) stands; index = x + y · width.</summary>
    public bool[] platformTileData = new bool[GRID_WIDTH * GRID_HEIGHT];

    public Vector2[] lightStoneSpawnPoints = [];
    public Vector2[] enemySpawnPoints = [];

    /// <summary>The way an enemy from the matching <see cref="enemySpawnPoints"/> entry faces.</summary>
    public Direction[] enemySpawnDirections = [];

    public Vector2[] collectibleSpawnPoints = [];
    public Vector2[] breakableSpawnPoints = [];

    /// <summary>Thorns: x and y the position, z the rotation in degrees.</summary>
    public Vector3[] singleThornSpawnPoints = [];
    public Vector3[] doubleThornSpawnPoints = [];
    public Vector3[] tripleThornSpawnPoints = [];

    public Vector2[] wallEnemySpawnPoints = [];
    public Vector2[] barrelSpawnPoints = [];
    public Vector2[] barrelExitPoints = [];

    /// <summary>The file it was read from, for messages.</summary>
    public string sourceFile = "";

    public LevelCrystalCount CrystalCount => (LevelCrystalCount)(lightStoneSpawnPoints.Length - 1);

    public bool IsTileAt(int x, int y) =>
        (uint)x < GRID_WIDTH && (uint)y < GRID_HEIGHT && platformTileData[x + y * GRID_WIDTH];
}
