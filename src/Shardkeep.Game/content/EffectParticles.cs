using Shardkeep.Engine.Core;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Content;

/// <summary>
/// The common ground of the heroes' particle effects and projectiles: a system that waits to be
/// played, loops, lives in world space and draws one of the effect sprites, plus the fades they share.
/// </summary>
public static class EffectParticles
{
    /// <summary>Adds a looping, world-space system drawing <paramref name="spriteName"/> (none: squares) that does not play on its own.</summary>
    public static ParticleSystem Add(SceneObject owner, int maxParticles, string? spriteName, string sortingLayer, int sortingOrder = 0)
    {
        var system = owner.AddComponent(new ParticleSystem(maxParticles));
        system.PlayOnAwake = false;
        system.Looping = true;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.Sprite = spriteName is null ? null : Sprite(spriteName);
        system.SortingLayerName = sortingLayer;
        system.SortingOrder = sortingOrder;
        return system;
    }

    /// <summary>Full strength until <paramref name="holdUntil"/> of the life, then out to nothing.</summary>
    public static ColorGradient FadeOut(float holdUntil = 0.5f) =>
        new((0f, Color.White), (holdUntil, Color.White), (1f, Color.TransparentWhite));

    /// <summary>In quickly, held, then out: for motes that should not pop.</summary>
    public static ColorGradient FadeInOut(float alpha = 1f) =>
        new((0f, Color.TransparentWhite), (0.2f, Color.White.WithAlpha(alpha)), (0.7f, Color.White.WithAlpha(alpha)), (1f, Color.TransparentWhite));

    public static Engine.Drawing.Sprite Sprite(string name) => Assets.Sprite(name);

    public static IReadOnlyList<Engine.Drawing.Sprite> Frames(string name) => Assets.Atlas.GetFrames(name);

    private static GameAssets Assets => ShardkeepGame.Assets ?? throw new InvalidOperationException("the effects need the game's content");
}
