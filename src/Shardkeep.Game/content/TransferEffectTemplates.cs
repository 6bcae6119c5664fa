using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;
using Shardkeep.Game.World.Transfer;

namespace Shardkeep.Game.Content;

/// <summary>The soul and health streams.</summary>
public static class TransferEffectTemplates
{
    public static readonly ObjectTemplate HealthTransfer = new("HealthTransfer", Build);
    public static readonly ObjectTemplate SoulTransfer = new("SoulTransfer", Build);

    private static void Build(SceneObject root)
    {
        var child = root.CreateChild("Particles");
        child.AddComponent<ParticleSystem>().PlayOnAwake = false;
        child.AddComponent<TransferParticleEffectController>();
    }
}
