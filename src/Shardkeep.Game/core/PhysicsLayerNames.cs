using Shardkeep.Engine.Physics;

namespace Shardkeep.Game.Core;

/// <summary>
/// The game's physics layers (a scene object's Layer is the index) and which of them meet.
/// Every pair meets unless <see cref="Register"/> says otherwise.
/// </summary>
public static class PhysicsLayerNames
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Platform = "Platform";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string GroundOnly = "GroundOnly";
    public const string UI = "UI";
    public const string Pickup = "Pickup";
    public const string Trigger = "Trigger";
    public const string PlayerProjectile = "PlayerProjectile";
    public const string HeroBounds = "HeroBounds";

    public const int DefaultLayer = 0;
    public const int GroundLayer = 1;
    public const int PlatformLayer = 2;
    public const int PlayerLayer = 3;
    public const int EnemyLayer = 4;
    public const int GroundOnlyLayer = 5;
    public const int UILayer = 6;
    public const int PickupLayer = 7;
    public const int TriggerLayer = 8;
    public const int PlayerProjectileLayer = 9;
    public const int HeroBoundsLayer = 10;

    /// <summary>Names the layers and sets the collision matrix.</summary>
    public static void Register(PhysicsLayers layers)
    {
        layers.Define(DefaultLayer, Default);
        layers.Define(GroundLayer, Ground);
        layers.Define(PlatformLayer, Platform);
        layers.Define(PlayerLayer, Player);
        layers.Define(EnemyLayer, Enemy);
        layers.Define(GroundOnlyLayer, GroundOnly);
        layers.Define(UILayer, UI);
        layers.Define(PickupLayer, Pickup);
        layers.Define(TriggerLayer, Trigger);
        layers.Define(PlayerProjectileLayer, PlayerProjectile);
        layers.Define(HeroBoundsLayer, HeroBounds);

        // Screen furniture never touches the world.
        MeetOnly(layers, UILayer);
        // Falls through one-way platforms and ignores everything that moves.
        MeetOnly(layers, GroundOnlyLayer, GroundLayer);
        // Pickups rest on the level, are collected by the player's trigger and can press switches;
        // enemies walk through them.
        MeetOnly(layers, PickupLayer, GroundLayer, PlatformLayer, PlayerLayer, TriggerLayer);
        // What the hero throws and shoots reaches enemies, barrels, breakables and the level; never
        // the hero, nor the crystals' feed zones and the other sensing zones of the Trigger layer
        // (a weapon thrown beside a crystal would burst at once).
        MeetOnly(layers, PlayerProjectileLayer, DefaultLayer, GroundLayer, PlatformLayer, EnemyLayer);
        // The arena's sides hold the hero in where a wall has been opened; enemies and barrels pass.
        MeetOnly(layers, HeroBoundsLayer, PlayerLayer);
    }

    private static void MeetOnly(PhysicsLayers layers, int layer, params ReadOnlySpan<int> others)
    {
        for (var other = 0; other < PhysicsLayers.Count; other++)
            layers.SetCollision(layer, other, others.Contains(other));
    }
}
