/*
 * Opens three-cell holes in the side walls of the background tile map and throws debris into the
 * arena. Initialize comes first: it finds the map and gathers the active points of each group, and
 * until a map is found both opening methods return at once. RemoveBarrelExitWalls then clears the
 * gathered barrel exits without effects, while DemolishWalls takes its points from the caller and
 * adds sound, particles, camera shake and debris. Both go through Cell and EraseColumn, so their
 * holes have the same shape.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>Blasts holes into the side walls where enemies break out and barrels roll through.</summary>
public sealed class WallDemolitionController : CustomBehaviour
{
    public const float DEBRIS_LIFETIME = 2f;
    public const int MIN_DEBRIS_IMPULSE = 10;
    public const int MAX_DEBRIS_IMPULSE = 20;

    /// <summary>One piece of debris: a sprite on a body that only meets the ground.</summary>
    public static readonly ObjectTemplate WallPartTemplate = new("WallPart", root =>
    {
        root.Layer = PhysicsLayerNames.GroundOnlyLayer;
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayerNames.Effects;
        root.AddComponent<Body>();
        root.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
    });

    /// <summary>
    /// Null gives holes without debris; the rest of the blast still happens.
    /// </summary>
    public ObjectTemplate? wallPartTemplate = WallPartTemplate;
    public Transform? enemySpawnPointContainer;
    public Transform? barrelEnterancePointContainer;
    public Transform? barrelExitPointContainer;
    private Tilemap? tileMap;
    private Transform[] enemySpawnPoints = [];
    private Transform[] barrelEnterancePoints = [];
    private Transform[] barrelExitPoints = [];
    /// <summary>
    /// Only Y is read, by EraseColumn, as the distance to the rows erased above and below. The
    /// debris loop in DemolishWalls has its own fixed range of three cells, so change the two
    /// together.
    /// </summary>
    public Vector2 offset = new(0f, 1f);
    private bool isInitialized;

    public Transform[] EnemySpawnPoints => enemySpawnPoints;
    public Transform[] BarrelEnterancePoints => barrelEnterancePoints;
    public Transform[] BarrelExitPoints => barrelExitPoints;

    public void Initialize()
    {
        if (isInitialized)
            return;
        // Set before the lookups, so the first call settles the map and the points; later calls
        // change nothing.
        isInitialized = true;
        tileMap = Host!.Graph.FindWithTag(GameManager.TILE_MAP_BACKGROUND_DETAILS_TAG)?.GetComponent<Tilemap>();
        enemySpawnPoints = ActivePoints(enemySpawnPointContainer);
        barrelEnterancePoints = ActivePoints(barrelEnterancePointContainer);
        barrelExitPoints = ActivePoints(barrelExitPointContainer);
    }

    /// <summary>The points of a group that the level's template uses; the others are switched off.</summary>
    private static Transform[] ActivePoints(Transform? container)
    {
        // A group that was never assigned counts as one without points.
        if (container is null)
            return [];
        var active = new List<Transform>(container.ChildCount);
        foreach (var point in container.GetChildren())
        {
            if (point.SceneObject.ActiveInHierarchy)
                active.Add(point);
        }
        return [.. active];
    }

    /// <summary>Opens the walls at the active barrel exits, quietly, before play starts.</summary>
    public void RemoveBarrelExitWalls()
    {
        if (tileMap is null)
            return;
        foreach (var point in barrelExitPoints)
        {
            // Tested again because a point may have been switched off since Initialize.
            if (point.SceneObject.ActiveInHierarchy)
                EraseColumn(Cell(point));
        }
    }

    /// <summary>Blows the walls open at the points that are still whole, with debris flying inwards.</summary>
    public void DemolishWalls(Transform[] wallSpawnPoints)
    {
        if (tileMap is null)
            return;
        // Played once per call, however many points open.
        Audio.SoundFxManager.Instance?.PlayWallExplosion(1f);
        var world = LevelManager.Instance?.CurrentWorld;
        var host = Host!;
        foreach (var point in wallSpawnPoints)
        {
            // A point the template does not use is switched off and never opens its wall.
            if (!point.SceneObject.ActiveInHierarchy)
                continue;
            var cell = Cell(point);
            // The centre tile tells whether the wall is still whole, so a point already blown open
            // is skipped. The world's debris sprite is needed as well: without it the point is
            // passed over and its wall stays.
            if (!tileMap.HasTile((int)cell.X, (int)cell.Y) || world?.wallPartSprite is not { } debris)
                continue;
            EraseColumn(cell);
            // The blast is looked for on the first child only; a point without one opens without
            // particles.
            if (point.ChildCount > 0 && point.GetChild(0).SceneObject.GetComponent<ParticleSystem>() is { } blast)
            {
                // A point without a WallSpawnPoint is treated as facing right.
                var direction = point.SceneObject.GetComponent<WallSpawnPoint>()?.direction ?? Direction.Right;
                blast.Transform.Rotation = -90f * (int)direction;
                blast.Play();
            }
            host.Graph.FindWithTag(GameManager.MAIN_CAMERA_TAG)?.GetComponent<CameraController>()?.Shake(0);
            if (wallPartTemplate is null)
                continue;
            // Side walls are columns 0 and 29, so comparing with the middle, 15, tells them apart.
            // Debris from the right wall is pushed towards negative x and its sprite is mirrored.
            var rightWall = cell.X > WallSpawnPoint.ARENA_MIDDLE_X;
            var inwards = rightWall ? -1f : 1f;
            // One piece per erased cell, top first: for cell (29, 6) they start at x = 29.5 and y
            // = 7.5, 6.5 and 5.5.
            for (var k = 1; k >= -1; k--)
            {
                var piece = host.Graph.Instantiate(wallPartTemplate, new Vector2(cell.X + 0.5f, cell.Y + 0.5f + k));
                if (piece.GetComponent<SpriteRenderer>() is { } renderer)
                {
                    renderer.Sprite = debris;
                    renderer.FlipX = rightWall;
                }
                if (piece.GetComponent<Body>() is { } body)
                {
                    body.AddImpulse(new Vector2(inwards * host.Random.Stream(RandomStreams.EFFECTS).Next(MIN_DEBRIS_IMPULSE, MAX_DEBRIS_IMPULSE), 0f));
                    // The push above is signed by the side of the arena; the spin is not, so it
                    // has the same sign at both walls.
                    body.AddAngularImpulse(host.Random.Stream(RandomStreams.EFFECTS).Next(MIN_DEBRIS_IMPULSE, MAX_DEBRIS_IMPULSE));
                }
                host.Graph.Destroy(piece, DEBRIS_LIFETIME);
            }
        }
    }

    /// <summary>
    /// Floor turns a cell centre back into its cell: (0.5, 6.5) becomes (0, 6). World positions are
    /// used directly as map cells.
    /// </summary>
    private static Vector2 Cell(Transform point) => new(MathF.Floor(point.Position.X), MathF.Floor(point.Position.Y));

    /// <summary>
    /// Clears the point's cell and one cell at offset.Y above and below: with an offset of 1, cell
    /// (0, 6) loses rows 5, 6 and 7. Callers must have checked that tileMap is set.
    /// </summary>
    private void EraseColumn(Vector2 cell)
    {
        var map = tileMap!;
        var x = (int)cell.X;
        var y = (int)cell.Y;
        map.Erase(x, y - (int)offset.Y);
        map.Erase(x, y);
        map.Erase(x, y + (int)offset.Y);
    }
}
