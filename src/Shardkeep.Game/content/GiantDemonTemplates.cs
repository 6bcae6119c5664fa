using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;

namespace Shardkeep.Game.Content;

/// <summary>
/// The giant demon of the level scene: its head rests centred above the arena's top edge and its
/// hands at the sides, all invisible until a crystal is lost. The art is a left hand; the right
/// hand draws it mirrored.
/// </summary>
public static class GiantDemonTemplates
{
    public const string HEAD_SPRITE = "giant_demon_head";
    public const string HAND_OPEN_SPRITE = "giant_demon_hand_open";
    public const string HAND_CLOSED_SPRITE = "giant_demon_hand_closed";

    /// <summary>Order of the head behind the hands on the enemies' layer.</summary>
    public const int HEAD_SORTING_ORDER = 14;

    public static readonly Vector2 HeadRestPosition = new(15f, 14.6f);
    public static readonly Vector2 LeftHandRestPosition = new(3f, 12.5f);
    public static readonly Vector2 RightHandRestPosition = new(27f, 12.5f);

    public static GiantDemonController AddTo(SceneObject level, GameAssets assets)
    {
        var demon = level.CreateChild("GiantDemon");
        var head = Part(demon, "Head", HeadRestPosition, assets.Sprite(HEAD_SPRITE), HEAD_SORTING_ORDER, mirrored: false);
        var opened = assets.Sprite(HAND_OPEN_SPRITE);
        var left = Part(demon, "LeftHand", LeftHandRestPosition, opened, GiantDemonController.DEFAULT_SORTING_ORDER, mirrored: false);
        var right = Part(demon, "RightHand", RightHandRestPosition, opened, GiantDemonController.DEFAULT_SORTING_ORDER, mirrored: true);
        var controller = new GiantDemonController
        {
            head = head,
            leftHand = left,
            rightHand = right,
            handOpenedSprite = opened,
            handClosedSprite = assets.Sprite(HAND_CLOSED_SPRITE),
        };
        demon.AddComponent(controller);
        return controller;
    }

    private static SceneObject Part(SceneObject demon, string name, Vector2 position, Sprite sprite, int order, bool mirrored)
    {
        var part = demon.CreateChild(name, position);
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.FlipX = mirrored;
        renderer.SortingLayerName = SortingLayerNames.Enemy;
        renderer.SortingOrder = order;
        renderer.Color = new Engine.Mathematics.Color(1f, 1f, 1f, 0f);
        renderer.Visible = false;
        return part;
    }
}
