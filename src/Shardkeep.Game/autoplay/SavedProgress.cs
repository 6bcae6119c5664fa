/*
 * Takes a snapshot of the saved coins, unlocked worlds and unlocked heroes through SaveManager,
 * which lets RunRecorder hold the state at the start of a run beside the state at its end.
 */
using Shardkeep.Game.Core;
using Shardkeep.Game.Persistence;

namespace Shardkeep.Game.Autoplay;

/// <summary>The coin balance and the open worlds and heroes, as the game file holds them at one moment.</summary>
public sealed class SavedProgress
{
    /// <summary>
    /// Read asks only for the heroes listed here, so a further playable character has to be added
    /// to show up in Heroes.
    /// </summary>
    private static readonly PlayableCharacter[] AllHeroes =
        [PlayableCharacter.Knight, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior];

    public int Coins { get; private set; }
    public List<int> Worlds { get; } = [];
    public List<PlayableCharacter> Heroes { get; } = [];

    public static SavedProgress Read()
    {
        var statistics = SaveManager.ReadLifetimeStatistics();
        var progress = new SavedProgress { Coins = statistics.Coins };
        progress.Worlds.AddRange(statistics.UnlockedWorldNumbers);
        var records = new List<HeroSaveDataInfo>();
        SaveManager.PeekCharacters(AllHeroes, records);
        foreach (var record in records)
        {
            // PeekCharacters fills the list passed to it, and a locked hero's record is dropped
            // here.
            if (!record.IsLocked)
                progress.Heroes.Add(record.PlayableCharacter);
        }
        return progress;
    }
}
