using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>A hero and the scene object of its special-power demonstration.</summary>
public sealed record PlayableCharacterSpecialPowerInfoPanelItem(PlayableCharacter playableCharacter, SceneObject specialPowerInfoPanel);
