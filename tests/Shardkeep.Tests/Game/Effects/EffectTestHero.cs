using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Tests.Game.Effects;

/// <summary>A hero of no class (all attributes 0: 100 health, 100 souls) for the effect tests.</summary>
public sealed class EffectTestHero : PlayerController
{
    protected internal override void Awake()
    {
        playableCharacter = PlayableCharacter.None;
        OnCreated();
    }

    public override void Throw()
    {
    }
}
