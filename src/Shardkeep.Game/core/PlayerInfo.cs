using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Core;

/// <summary>The hero of the current game, replaced at each new game.</summary>
public sealed class PlayerInfo
{
    /// <summary>The spawned hero's behaviour; none before the first spawn.</summary>
    public Heroes.PlayerController? PlayerController { get; set; }

    public PlayableCharacter PlayableCharacter { get; set; } = PlayableCharacter.Knight;
    public Sprite? PlayerPortrait { get; set; }

    /// <summary>The hero's saved record when it has reached level 2 or more, else none.</summary>
    public Persistence.HeroSaveDataInfo? HeroSaveDataInfo { get; set; }
}
