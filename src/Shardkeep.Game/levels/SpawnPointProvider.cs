using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>Finds free standing places on the platforms, for surprise boxes and the Reaper.</summary>
public sealed class SpawnPointProvider : CustomBehaviour
{
    public const float LOWER_VERTICAL_LIMIT = 4.5f;
    public const float UPPER_VERTICAL_LIMIT = 13.5f;
    public const float LOWER_HORIZONTAL_LIMIT = 1.5f;
    public const float UPPER_HORIZONTAL_LIMIT = 28.5f;

    public readonly List<Vector2> surpriseBoxSpawnPoints = [];
    private Tilemap? tileMap;

    public static SpawnPointProvider? Instance { get; private set; }

    // Each level brings its own: a provider kept from the first level would hold that whole level for the rest of the run.
    protected override void Awake()
    {
        if (Instance is null || Instance.SceneObject.IsDestroyed)
            Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetStatics() => Instance = null;

    /// <summary>Tops of platform cells with both neighbours and <paramref name="column"/> free rows above.</summary>
    public List<Vector2> CollectSpawnPoints(SceneObject platform, int column)
    {
        surpriseBoxSpawnPoints.Clear();
        tileMap = platform.GetComponent<Tilemap>();
        if (tileMap is null)
            return surpriseBoxSpawnPoints;
        for (var y = UPPER_VERTICAL_LIMIT; y > LOWER_VERTICAL_LIMIT; y--)
        {
            for (var x = LOWER_HORIZONTAL_LIMIT; x < UPPER_HORIZONTAL_LIMIT; x++)
            {
                if (HasTile(x, y) && HasTile(x - 1f, y) && HasTile(x + 1f, y) && IsTopPointsEmpty(x, y, column))
                    surpriseBoxSpawnPoints.Add(new Vector2(x, y + 0.5f));
            }
        }
        return surpriseBoxSpawnPoints;
    }

    public bool IsTopPointsEmpty(float x, float y, int column)
    {
        if (column < 1)
            return false;
        for (var k = 1; k <= column; k++)
        {
            if (HasTile(x - 0.5f, y + k) || HasTile(x, y + k) || HasTile(x + 0.5f, y + k))
                return false;
        }
        return true;
    }

    /// <summary>The cell holding a point in the map's own units.</summary>
    private bool HasTile(float x, float y) => tileMap!.HasTile((int)MathF.Floor(x), (int)MathF.Floor(y));
}
