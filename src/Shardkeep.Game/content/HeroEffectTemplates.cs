using Shardkeep.Engine.Core;
using Shardkeep.Engine.Particles;

namespace Shardkeep.Game.Content;

/// <summary>The particle effects a hero carries.</summary>
public static class HeroEffectTemplates
{
    public static ParticleSystem PeaceEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem DeathEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem KnightPowerEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem NinjaShadowEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem WizardFireBallEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem WizardIceBallEffect(SceneObject target) => Quiet(target);
    public static ParticleSystem LevelUpSparkles(SceneObject target) => Quiet(target);

    private static ParticleSystem Quiet(SceneObject target)
    {
        var system = target.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        return system;
    }
}
