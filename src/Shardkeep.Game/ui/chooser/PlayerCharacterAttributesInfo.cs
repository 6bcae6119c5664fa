using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>What the hero info panel shows for one hero.</summary>
public sealed class PlayerCharacterAttributesInfo
{
    public PlayerCharacterAttributes PlayerCharacterAttributes { get; set; } = new(0, 0, 0, 0);
    public Sprite? Portrait { get; set; }
    public SceneObject? SpecialPowerInfoPanel { get; set; }
    public int CharacterLevel { get; set; } = 1;
}
