using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.World.Breakables;

/// <summary>
/// The surprise box the spawner drops into the level, and the burst it opens with. The box's root,
/// tagged "SurpriseBox", falls on a body of the "Pickup" physics layer and rests on its solid box; its
/// child "Box" holds the picture, the trigger that takes the hit (one pixel above the feet) and the
/// <see cref="SurpriseBoxController"/> with the weighted items.
/// </summary>
public static class SurpriseBoxTemplates
{
    public const string BOX_SPRITE = "surprise_box";
    public const string BURST_SPRITE = "surprise_box_burst";
    public const string IDLE_ANIMATION = "idle";
    public const string BURST_ANIMATION = "burst";
    public const int BURST_FRAME_RATE = 14;

    /// <summary>Seconds each frame of the idle loop stays: still, a glint across the front, a little hop.</summary>
    public static readonly float[] IdleDelays = [0.9f, 0.06f, 0.06f, 0.06f, 0.5f, 0.1f, 0.1f];

    private const float PIXEL = 1f / GameManager.CELL_SIZE;

    public static readonly Vector2 BoxSize = new(14f * PIXEL, 14f * PIXEL);

    /// <summary>The items a box may release and their weights: mostly good, now and then a bad surprise.</summary>
    public static List<SurpriseBoxController.SurpriseItem> DefaultItems() =>
    [
        new(PickupTemplates.HealthPot, 4f),
        new(PickupTemplates.ExperiencePot, 3f),
        new(PickupTemplates.SpeedBoost, 2f),
        new(PickupTemplates.InvulnerabilityOrb, 2f),
        new(PickupTemplates.PeacePot, 1.5f),
        new(PickupTemplates.PoisonPot, 1.5f),
    ];

    public static readonly ObjectTemplate SurpriseBoxBurst = new("SurpriseBoxBurst", BuildBurst);

    public static readonly ObjectTemplate SurpriseBox = new("SurpriseBox", BuildBox);

    private static void BuildBox(SceneObject root)
    {
        var assets = Assets;
        root.Tag = GameManager.SURPRISE_BOX_TAG;
        root.Layer = PhysicsLayerNames.PickupLayer;
        root.AddComponent<Body>().FreezeRotation = true;
        var feet = root.AddComponent<BoxCollider>();
        feet.Size = new Vector2(BoxSize.X - 2f * PIXEL, BoxSize.Y / 2f);
        feet.Offset = new Vector2(0f, feet.Size.Y / 2f);

        var box = root.CreateChild("Box");
        box.Layer = PhysicsLayerNames.PickupLayer;
        var frames = assets.Atlas.GetFrames(BOX_SPRITE);
        var renderer = box.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames[0];
        renderer.SortingLayerName = SortingLayerNames.Pickups;
        var idle = new Animations { animName = IDLE_ANIMATION };
        for (var i = 0; i < frames.Count; i++)
            idle.spritesAndDelayList.Add(new AnimationProperties { sprite = frames[i], afterDelay = IdleDelays[Math.Min(i, IdleDelays.Length - 1)] });
        var animator = new SpriteAnimator { defaultAnim = IDLE_ANIMATION };
        animator.animList.Add(idle);
        box.AddComponent(animator);

        var trigger = box.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(BoxSize.X, BoxSize.Y - PIXEL);
        trigger.Offset = new Vector2(0f, PIXEL + trigger.Size.Y / 2f);

        var controller = box.AddComponent<SurpriseBoxController>();
        controller.surpriseItems = DefaultItems();
        controller.surpriseBoxExplosionTemplate = SurpriseBoxBurst;
    }

    /// <summary>A flash ring that opens and fades, and a spray of golden sparks.</summary>
    private static void BuildBurst(SceneObject root)
    {
        var assets = Assets;
        var frames = assets.Atlas.GetFrames(BURST_SPRITE);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames[0];
        renderer.SortingLayerName = SortingLayerNames.Effects;
        var burst = new Animations { animName = BURST_ANIMATION, useFpsInsteadDelays = true, frameRate = BURST_FRAME_RATE };
        foreach (var frame in frames)
            burst.spritesAndDelayList.Add(new AnimationProperties { sprite = frame, afterDelay = 1f / BURST_FRAME_RATE });
        // Once through, then nothing more is drawn.
        burst.spritesAndDelayList[^1].myEvent.Add(() => renderer.Visible = false);
        var animator = new SpriteAnimator();
        animator.animList.Add(burst);
        root.AddComponent(animator);
        root.AddComponent<PlayOnceController>().animationName = BURST_ANIMATION;

        var sparks = root.CreateChild("Sparks", new Vector2(0f, 7f * PIXEL)).AddComponent(new ParticleSystem(32));
        sparks.Looping = false;
        sparks.Duration = 0.5f;
        sparks.EmissionRate = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 14, 18));
        sparks.Sprite = assets.Atlas.TryGet("pixel_white", out var dot) ? dot : null;
        sparks.StartLifetime = new FloatRange(0.4f, 0.8f);
        sparks.StartSpeed = new FloatRange(2.5f, 5f);
        sparks.StartSize = new FloatRange(1f, 2f);
        sparks.StartColor = new ColorRange(GameColors.Gold, GameColors.Amber);
        sparks.GravityModifier = 0.5f;
        sparks.Shape.Type = ParticleShapeType.Circle;
        sparks.Shape.Radius = 4f * PIXEL;
        sparks.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparks.SortingLayerName = SortingLayerNames.Effects;
        sparks.SortingOrder = 1;
    }

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("a surprise box needs the game's content");
}
