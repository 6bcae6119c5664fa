namespace Shardkeep.Game.Heroes;

/// <summary>
/// A hero's experience level (1 to 99) and the experience gathered towards the next one. One call
/// of <see cref="AddExp"/> gains at most one level; the rest waits for the next call.
/// </summary>
public sealed class PlayerExpInfo
{
    public const int EXP_BASE = 200;
    public const int LEVEL_CAP = 99;

    private readonly Action? levelUpAction;
    private readonly PlayerController? playerController;

    public PlayerExpInfo(PlayerController? playerController, Action? levelUpAction, int startingLevel)
    {
        this.playerController = playerController;
        this.levelUpAction = levelUpAction;
        var level = startingLevel;
        if (startingLevel <= 1)
            level = Core.GameManager.Instance?.PlayerInfo?.HeroSaveDataInfo is { } record ? record.Level : 1;
        Level = Math.Clamp(level, 1, LEVEL_CAP);
        RequiredExp = ComputeRequiredExp(Level);
        if (Level == LEVEL_CAP)
            Exp = RequiredExp;
    }

    /// <summary>True while something else (the giant demon's chase) freezes experience.</summary>
    public static Func<bool>? IsExperienceFrozen { get; set; }

    public double Exp { get; private set; }
    public double TotalExp { get; private set; }
    public int RequiredExp { get; private set; }
    public int Level { get; private set; }

    /// <summary>(level + 1)^1.2 × 200 in single precision, rounded half to even.</summary>
    public static int ComputeRequiredExp(int level) =>
        (int)MathF.Round(MathF.Pow(level + 1, Core.GameManager.GENERIC_EXP_FACTOR) * EXP_BASE, MidpointRounding.ToEven);

    public void AddExp(double amount)
    {
        if (playerController is { IsLevelFinished: true } or { IsLevelingUp: true })
            return;
        if (IsExperienceFrozen?.Invoke() == true || Level > LEVEL_CAP - 1)
            return;
        Exp += amount;
        TotalExp += amount;
        if (Exp >= RequiredExp)
        {
            Exp -= RequiredExp;
            LevelUp();
        }
        else
        {
            playerController?.GaugeController?.UpdateExp();
        }
    }

    private void LevelUp()
    {
        Level++;
        RequiredExp = ComputeRequiredExp(Level);
        levelUpAction?.Invoke();
        if (Level == LEVEL_CAP)
        {
            Exp = RequiredExp;
            playerController?.GaugeController?.UpdateExp();
        }
    }

    internal static void ResetStatics() => IsExperienceFrozen = null;
}
