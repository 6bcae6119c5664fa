using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>The hero's HUD: health, soul and experience bars, level, coins, portrait and the item slots.</summary>
public sealed class PlayerGaugesController : CustomBehaviour
{
    public PlayerInfo? PlayerInfo { get; set; }
    public float HealthRatio { get; private set; }
    public float SoulRatio { get; private set; }
    public float ExpRatio { get; private set; }
    public string LevelText { get; private set; } = "";

    private PlayerController? Hero => PlayerInfo?.PlayerController;

    public void UpdateHealth()
    {
        if (Hero is { } hero)
            HealthRatio = Math.Clamp(hero.CharacterProperties.Health / hero.CharacterProperties.HealthMax, 0f, 1f);
    }

    public void UpdateSoul()
    {
        if (Hero is { } hero)
            SoulRatio = Math.Clamp(hero.CharacterProperties.Soul / hero.CharacterProperties.SoulMax, 0f, 1f);
    }

    public void UpdateExp()
    {
        if (Hero is { } hero)
            ExpRatio = (float)Math.Clamp(hero.PlayerExpInfo.Exp / hero.PlayerExpInfo.RequiredExp, 0.0, 1.0);
    }

    public void UpdateLevel()
    {
        if (Hero is { } hero)
            LevelText = hero.PlayerExpInfo.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateCoins() { }

    public void SetPortrait(Engine.Drawing.Sprite? portrait) { }

    public void ShowGauge() { }

    public void UpdateAll()
    {
        UpdateHealth();
        UpdateSoul();
        UpdateExp();
        UpdateLevel();
        UpdateCoins();
    }

    public void InitializeInventoryGaugeSlots() { }

    public void SetTutorialStatesForInventorySlots(bool isTutorialEnabled) { }

    public void RequestUpgrade(Action<PlayerAttributeType> upgradeCompletedAction) { }
}
