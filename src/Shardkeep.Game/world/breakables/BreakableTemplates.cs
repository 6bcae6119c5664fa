using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.World.Breakables;

/// <summary>
/// The breakables of every world and the groups they come in. A breakable stands on its position
/// (the bottom centre of its picture): a still kinematic body, its trigger one pixel above its feet
/// so the platform under it never counts as a hit, on the "Pickup" physics layer, so the hero and
/// the game's triggers (weapons, thrown weapons, projectiles) break it and enemies walk by. The
/// picture is frame 0 of its sprite; frames 1 to 5 are the break animation ("anim", 12 frames a
/// second), whose last frame, the rubble, stays.
/// </summary>
public static class BreakableTemplates
{
    public const int BREAK_FRAME_RATE = 12;

    /// <summary>Breakables draw just behind the pick-ups they may leave.</summary>
    public const int SORTING_ORDER = -10;

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    /// <summary>One kind of breakable: its sprite and the size of the box that takes hits, in pixels.</summary>
    public sealed record Kind(string Name, string Sprite, int HitWidth, int HitHeight, bool CanBeFlippedHorizontally = true);

    /// <summary>One position of a group layout, in pixels from the group's position, with its sorting order.</summary>
    public readonly record struct Slot(int X, int Y, int SortingOrder = SORTING_ORDER);

    /// <summary>A group: its layouts (one is drawn), and the kinds drawn for each position.</summary>
    public sealed record Group(string Name, Slot[][] Layouts, Kind[] Kinds);

    // World by world: the big prop, the middle one, the small one.
    private static readonly Kind[][] WorldKinds =
    [
        [new("CrateW1", "breakable_w1_crate", 14, 14), new("PotW1", "breakable_w1_pot", 12, 12), new("JugW1", "breakable_w1_jug", 8, 10)],
        [new("UrnW2", "breakable_w2_urn", 14, 14), new("JarW2", "breakable_w2_jar", 10, 11), new("SkullW2", "breakable_w2_skull", 8, 8)],
        [new("StormJarW3", "breakable_w3_stormjar", 13, 14), new("VaseW3", "breakable_w3_vase", 11, 12), new("BooksW3", "breakable_w3_books", 10, 10)],
        [new("BoulderW4", "breakable_w4_boulder", 14, 12), new("CauldronW4", "breakable_w4_cauldron", 12, 10), new("EmberRockW4", "breakable_w4_ember", 8, 6)],
        [new("UrnW5", "breakable_w5_urn", 14, 14), new("CrateW5", "breakable_w5_crate", 14, 13), new("CandleW5", "breakable_w5_candle", 8, 12)],
    ];

    // Side by side on the ground; nearer props (higher order) overlap the ones behind.
    private static readonly Slot[][] ClusterLayouts =
    [
        [new(-5, 0), new(5, 0, SORTING_ORDER + 1)],
        [new(-7, 0), new(0, 0, SORTING_ORDER - 1), new(7, 0, SORTING_ORDER + 1)],
        [new(-4, 0, SORTING_ORDER + 1), new(6, 0)],
    ];

    private static readonly Group[] WorldGroups =
    [
        new("PotteryW1", ClusterLayouts, [WorldKinds[0][1], WorldKinds[0][2], WorldKinds[0][2]]),
        new("BonePileW2", ClusterLayouts, [WorldKinds[1][2], WorldKinds[1][2], WorldKinds[1][1]]),
        new("LibraryW3", ClusterLayouts, [WorldKinds[2][2], WorldKinds[2][2], WorldKinds[2][1]]),
        new("RockPileW4", ClusterLayouts, [WorldKinds[3][2], WorldKinds[3][2], WorldKinds[3][1]]),
        new("ShrineW5", ClusterLayouts, [WorldKinds[4][2], WorldKinds[4][2], WorldKinds[4][1]]),
    ];

    private static readonly Dictionary<string, ObjectTemplate> Cache = [];

    public static int WorldCount => WorldKinds.Length;

    /// <summary>
    /// The world's breakables as level construction draws them: its three kinds and its group, one
    /// chance in four each. A fresh list every call; empty for a world that does not exist.
    /// </summary>
    public static List<BreakableInfo> ForWorld(int worldIndex)
    {
        if ((uint)worldIndex >= (uint)WorldKinds.Length)
            return [];
        var list = new List<BreakableInfo>();
        foreach (var kind in WorldKinds[worldIndex])
            list.Add(new BreakableInfo { objectTemplate = Breakable(kind), canBeFlippedHorizontally = kind.CanBeFlippedHorizontally });
        list.Add(new BreakableInfo { objectTemplate = Spawner(WorldGroups[worldIndex]), canBeFlippedHorizontally = false });
        return list;
    }

    /// <summary>The world's three kinds, big to small.</summary>
    public static IReadOnlyList<Kind> KindsOfWorld(int worldIndex) => WorldKinds[worldIndex];

    /// <summary>The world's group of breakables.</summary>
    public static Group GroupOfWorld(int worldIndex) => WorldGroups[worldIndex];

    /// <summary>The template of one kind (made once).</summary>
    public static ObjectTemplate Breakable(Kind kind) => Cached(kind.Name, () => new ObjectTemplate(kind.Name, root => BuildBreakable(root, kind)));

    /// <summary>The template of a group: a <see cref="BreakableSpawnerController"/> with its layouts as children.</summary>
    public static ObjectTemplate Spawner(Group group) => Cached(group.Name, () => new ObjectTemplate(group.Name, root => BuildSpawner(root, group)));

    private static ObjectTemplate Cached(string name, Func<ObjectTemplate> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var template))
                Cache[name] = template = make();
            return template;
        }
    }

    private static void BuildBreakable(SceneObject root, Kind kind)
    {
        var assets = ShardkeepGame.Assets ?? throw new InvalidOperationException("a breakable needs the game's content");
        var frames = assets.Atlas.GetFrames(kind.Sprite);
        root.Layer = PhysicsLayerNames.PickupLayer;
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames[0];
        renderer.SortingLayerName = SortingLayerNames.Pickups;
        renderer.SortingOrder = SORTING_ORDER;

        // Held (speed 0) until the hit; the break plays frames 1.. once.
        var animation = new Animations { animName = BreakableController.BREAK_ANIMATION, useFpsInsteadDelays = true, frameRate = BREAK_FRAME_RATE };
        for (var i = 1; i < frames.Count; i++)
            animation.spritesAndDelayList.Add(new AnimationProperties { sprite = frames[i], afterDelay = 1f / BREAK_FRAME_RATE });
        var animator = new SpriteAnimator { animSpeed = 0f, loop = false };
        animator.animList.Add(animation);
        root.AddComponent(animator);

        root.AddComponent<Body>().Type = BodyType.Kinematic;
        var hitBox = root.AddComponent<BoxCollider>();
        hitBox.IsTrigger = true;
        hitBox.Size = new Vector2(kind.HitWidth * PIXEL, (kind.HitHeight - 1) * PIXEL);
        hitBox.Offset = new Vector2(0f, PIXEL + hitBox.Size.Y / 2f);

        var controller = root.AddComponent<BreakableController>();
        controller.healthPot = PickupTemplates.HealthPot;
        controller.animator = animator;
        controller.damageCollider = hitBox;
    }

    private static void BuildSpawner(SceneObject root, Group group)
    {
        var layouts = root.CreateChild("Templates");
        for (var i = 0; i < group.Layouts.Length; i++)
        {
            var layout = layouts.CreateChild("Layout" + (i + 1));
            var slots = group.Layouts[i];
            for (var j = 0; j < slots.Length; j++)
            {
                var position = layout.CreateChild("Position" + (j + 1), new Vector2(slots[j].X * PIXEL, slots[j].Y * PIXEL));
                // A marker only: it carries the sorting order and draws nothing.
                var marker = position.AddComponent<SpriteRenderer>();
                marker.Visible = false;
                marker.SortingLayerName = SortingLayerNames.Pickups;
                marker.SortingOrder = slots[j].SortingOrder;
            }
        }
        var spawner = root.AddComponent<BreakableSpawnerController>();
        spawner.templates = layouts.Transform;
        spawner.breakableTemplates = [.. group.Kinds.Select(Breakable)];
        spawner.applySortingOrder = true;
    }
}
