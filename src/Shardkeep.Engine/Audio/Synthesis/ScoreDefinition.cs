namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A piece of music as read from <c>assets/audio/music/*.json</c>.</summary>
public sealed record ScoreDefinition
{
    /// <summary>Beats per minute (the beat is the time signature's lower number).</summary>
    public double? Tempo { get; init; }

    /// <summary>Like "4/4" or "6/8" (default 4/4).</summary>
    public string? TimeSignature { get; init; }

    /// <summary>True (default) for themes that loop; false for stings that end.</summary>
    public bool? Loop { get; init; }

    /// <summary>The entry of <see cref="Order"/> the loop goes back to (default 0).</summary>
    public int? LoopStart { get; init; }

    /// <summary>Decibels applied to the mix (default 0).</summary>
    public double? Gain { get; init; }

    public Dictionary<string, InstrumentDefinition>? Instruments { get; init; }

    /// <summary>Patterns by name: each maps instrument names to a line of notes.</summary>
    public Dictionary<string, Dictionary<string, string>>? Patterns { get; init; }

    /// <summary>Pattern names in play order, each optionally transposed ("chorus+5", "verse-2").</summary>
    public List<string>? Order { get; init; }
}
