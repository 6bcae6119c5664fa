namespace Shardkeep.Game.Autoplay;

/// <summary>One level played in a run: where it was, how it ended and how long it took.</summary>
public sealed class LevelRecord
{
    public int World { get; init; }
    public int Level { get; init; }
    public long StartFrame { get; init; }
    public long EndFrame { get; set; }
    public LevelOutcome? Outcome { get; set; }

    public long Frames => EndFrame - StartFrame;

    public static string OutcomeName(LevelOutcome outcome) => outcome switch
    {
        LevelOutcome.Won => "won",
        LevelOutcome.LostCrystal => "lost-crystal",
        LevelOutcome.LostHero => "lost-hero",
        _ => "left",
    };
}
