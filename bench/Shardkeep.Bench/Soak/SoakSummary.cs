/*
 * Turns the JSON summary of a soak run into the record that the report prints and the exit code is
 * judged from. Parse insists on the memory section with its start and end objects, but lets single
 * figures be absent: play counts fall back to 0, memory figures stay null.
 */
using System.Text.Json;

namespace Shardkeep.Bench.Soak;

/// <summary>What a soak run's --summary says about play and memory: the memory at its first frame and at its last.</summary>
public sealed record SoakSummary(long Frames, int Levels, int LevelsWon, int Errors, int Exceptions, long? PeakWorkingSetBytes, MemoryPoint Start, MemoryPoint End)
{
    public static SoakSummary Parse(string json)
    {
        // The elements read below are views into this document, so every figure must be copied out
        // before it is disposed on return.
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (!root.TryGetProperty("memory", out var memory) || memory.ValueKind != JsonValueKind.Object)
            throw new FormatException("the summary has no memory section");
        // "levels" is an array and only its length is kept: three entries give Levels = 3.
        return new SoakSummary(
            Long(root, "frames") ?? 0,
            root.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array ? levels.GetArrayLength() : 0,
            (int)(Long(root, "levelsWon") ?? 0),
            (int)(Long(root, "errors") ?? 0),
            (int)(Long(root, "exceptions") ?? 0),
            Long(memory, "peakWorkingSetBytes"),
            Point(memory, "start"),
            Point(memory, "end"));
    }

    private static MemoryPoint Point(JsonElement memory, string name) =>
        memory.TryGetProperty(name, out var point) && point.ValueKind == JsonValueKind.Object
            ? new MemoryPoint(Long(point, "frame"), Long(point, "managedHeapBytes"), Long(point, "workingSetBytes"), Long(point, "sceneObjects"), Long(point, "pooledObjects"))
            : throw new FormatException($"the summary's memory has no {name}");

    /// <summary>
    /// A missing or non-numeric value gives null, but a number such as 1.5 makes GetInt64 throw
    /// FormatException.
    /// </summary>
    private static long? Long(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt64() : null;
}
