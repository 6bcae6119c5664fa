using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Chooser;

/// <summary>The screen that drives a hero switcher.</summary>
public interface IHeroChooserMenuController
{
    void OnHeroSelected(PlayableCharacter playableCharacter);
}
