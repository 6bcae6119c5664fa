using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Tests.Game.Ui;

/// <summary>A hero with the real values and HUD hooks and nothing else: no body, pictures or input.</summary>
internal sealed class HudHero : PlayerController
{
    protected internal override void Awake()
    {
        playableCharacter = GameManager.Instance?.PlayerInfo?.PlayableCharacter ?? PlayableCharacter.Knight;
        OnCreated();
    }

    public override void Throw() => ThrowIfPossible();
}
