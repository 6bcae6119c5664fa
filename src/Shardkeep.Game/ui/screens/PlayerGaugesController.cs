using System.Globalization;
using System.Numerics;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// The hero's HUD: portrait, health, soul and experience bars, level, coins and the three item
/// slots; it also opens the level-up panel. Texts change only when their values do.
/// </summary>
public sealed class PlayerGaugesController : CustomBehaviour
{
    public UiImage? healthImage;
    public UiImage? soulImage;
    public UiImage? expImage;

    /// <summary>A mark on the soul bar where the souls pay for the special power.</summary>
    public UiImage? soulCostMark;

    /// <summary>Where the inside of the soul bar starts in its frame, and how wide it is, in pixels.</summary>
    public int soulBarInsideLeft;
    public int soulBarInsideWidth;
    public UiImage? portraitImage;
    public UiLabel? levelText;
    public UiLabel? coinText;
    public List<GaugeInventorySlotItemController> gaugeSlotItemControllers = [];
    public StatsPanelController? statsPanelController;
    public bool areInventorySlotControllersInitialized;

    /// <summary>The portrait's tint once the hero has no health left.</summary>
    public Color deadPortraitColor = GameColors.Red;

    private float healthRatio;
    private float soulRatio;
    private float expRatio;
    private int shownCostPixel = int.MinValue;
    private int shownLevel = int.MinValue;
    private int shownCoins = int.MinValue;

    public PlayerInfo? PlayerInfo { get; set; }

    /// <summary>The fills of the health, soul and experience bars, 0..1.</summary>
    public float HealthRatio => healthRatio;

    public float SoulRatio => soulRatio;

    public float ExpRatio => expRatio;

    public string LevelText => levelText?.Text ?? "";

    public string CoinText => coinText?.Text ?? "";

    private PlayerController? Hero => PlayerInfo?.PlayerController;

    protected override void Awake()
    {
        if (statsPanelController is not null && statsPanelController.SceneObject.ActiveSelf)
            statsPanelController.SceneObject.SetActive(false);
    }

    public void UpdateHealth()
    {
        if (Hero is not { } hero)
            return;
        var properties = hero.CharacterProperties;
        if (portraitImage is not null)
            portraitImage.Color = properties.Health <= 0f ? deadPortraitColor : Color.White;
        Fill(healthImage, ref healthRatio, properties.Health, properties.HealthMax);
    }

    public void UpdateSoul()
    {
        if (Hero is not { } hero)
            return;
        Fill(soulImage, ref soulRatio, hero.CharacterProperties.Soul, hero.CharacterProperties.SoulMax);
        MarkSoulCost(hero.specialPowerProperties.cost, hero.CharacterProperties.SoulMax);
    }

    /// <summary>Puts the cost mark at cost / max along the soul bar; hidden when the bar cannot hold the cost.</summary>
    private void MarkSoulCost(float cost, float max)
    {
        if (soulCostMark?.GetComponent<UiRect>() is not { } mark)
            return;
        var pixel = cost > 0f && cost < max ? (int)MathF.Round(cost / max * soulBarInsideWidth) : -1;
        if (pixel == shownCostPixel)
            return;
        shownCostPixel = pixel;
        soulCostMark.Visible = pixel >= 0;
        if (pixel >= 0)
            mark.Offset = new Vector2(soulBarInsideLeft + pixel, mark.Offset.Y);
    }

    public void UpdateExp()
    {
        if (Hero is not { } hero || hero.PlayerExpInfo is not { } exp)
            return;
        Fill(expImage, ref expRatio, (float)exp.Exp, exp.RequiredExp);
    }

    /// <summary>Moves a bar to value / max (0..1) when that has changed.</summary>
    private static void Fill(UiImage? image, ref float shown, float value, float max)
    {
        var ratio = Ratio(value, max);
        // The picture is checked too: a bar built full must still drop to an empty gauge.
        if (Approximately(ratio, shown) && (image is null || Approximately(ratio, image.FillAmount)))
            return;
        shown = ratio;
        if (image is not null)
            image.FillAmount = ratio;
    }

    public void UpdateLevel()
    {
        if (Hero is not { } hero || hero.PlayerExpInfo is not { } exp || levelText is null || exp.Level == shownLevel)
            return;
        shownLevel = exp.Level;
        levelText.Text = exp.Level.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCoins()
    {
        if (CurrencyManager.Instance is not { } currency || coinText is null || currency.Coins == shownCoins)
            return;
        shownCoins = currency.Coins;
        coinText.Text = shownCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateAll()
    {
        UpdateHealth();
        UpdateSoul();
        UpdateExp();
        UpdateLevel();
        UpdateCoins();
    }

    /// <summary>The hero's picture, at its own size; none hides it.</summary>
    public void SetPortrait(Sprite? portrait)
    {
        if (portraitImage is null)
            return;
        portraitImage.Sprite = portrait;
        portraitImage.Visible = portrait is not null;
        if (portrait is not null)
            portraitImage.SetNativeSize();
    }

    /// <summary>Brings the gauges back after the level-up panel hid them.</summary>
    public void ShowGauge() => statsPanelController?.ShowGauge();

    /// <summary>Once: slot view i shows inventory slot i.</summary>
    public void InitializeInventoryGaugeSlots()
    {
        if (areInventorySlotControllersInitialized || InventoryManager.Instance is not { } inventory)
            return;
        areInventorySlotControllersInitialized = true;
        var slots = inventory.InventorySlots;
        for (var i = 0; i < slots.Count && i < gaugeSlotItemControllers.Count; i++)
        {
            var view = gaugeSlotItemControllers[i];
            view.InventorySlot = slots[i];
            view.Initialize();
        }
    }

    public void SetTutorialStatesForInventorySlots(bool isTutorialEnabled)
    {
        foreach (var view in gaugeSlotItemControllers)
            view.UseTutorialInventorySlot = isTutorialEnabled;
    }

    /// <summary>Opens the level-up panel for the hero's attributes; the pick goes to <paramref name="upgradeCompletedAction"/>.</summary>
    public void RequestUpgrade(Action<PlayerAttributeType> upgradeCompletedAction)
    {
        if (Hero is not { } hero || statsPanelController is null)
        {
            // Nobody could answer the panel: never leave the game waiting at time scale 0.
            Logger.LogError(nameof(RequestUpgrade), "no hero or no level-up panel; the upgrade goes to health");
            upgradeCompletedAction(PlayerAttributeType.Health);
            return;
        }
        statsPanelController.Show(hero.CharacterAttributes, hero.PlayerExpInfo.Level, upgradeCompletedAction);
        if (!statsPanelController.IsShowing)
        {
            Logger.LogError(nameof(RequestUpgrade), "the level-up panel cannot show; the upgrade goes to health");
            statsPanelController.CancelRequest();
            upgradeCompletedAction(PlayerAttributeType.Health);
        }
    }

    private static float Ratio(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;

    private static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-5f;
}
