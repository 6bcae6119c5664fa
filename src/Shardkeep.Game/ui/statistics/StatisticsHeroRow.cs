using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Statistics;

/// <summary>One hero's line on the statistics screen: portrait, name, lock state or level, and the four attributes.</summary>
public sealed class StatisticsHeroRow
{
    public PlayableCharacter playableCharacter;
    public UiImage? portraitImage;
    public UiLabel? nameText;
    public UiLabel? stateText;
    public UiLabel? damageText;
    public UiLabel? healthText;
    public UiLabel? magicText;
    public UiLabel? speedText;
}
