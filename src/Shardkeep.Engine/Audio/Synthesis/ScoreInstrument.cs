/*
 * Checks one instrument definition and settles which of two shapes it has. Without a kit, the
 * voice fields become a VoicePatch; with one, the pieces become SfxPlans and other voice fields
 * are refused. ScorePlan.From builds these before reading patterns, because KitNames tells
 * PatternParser how to read a line, and Sequencer later renders by whether Patch is set.
 */
using static Shardkeep.Engine.Audio.Synthesis.RecipeChecks;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A checked instrument: a tonal patch, or a kit of drum pieces with a shared volume and pan.</summary>
internal sealed class ScoreInstrument
{
    private ScoreInstrument(string name, VoicePatch? patch, string[]? kitNames, SfxPlan[] kit, double volume, double pan)
    {
        Name = name;
        Patch = patch;
        KitNames = kitNames;
        Kit = kit;
        Volume = volume;
        Pan = pan;
    }

    public string Name { get; }

    /// <summary>The tonal patch; null for a kit.</summary>
    public VoicePatch? Patch { get; }

    /// <summary>
    /// Null for a tonal patch, which makes PatternParser expect note names. For a kit, it runs
    /// parallel to Kit: the same index gives a piece's name and its plan.
    /// </summary>
    public string[]? KitNames { get; }
    public SfxPlan[] Kit { get; }
    public double Volume { get; }
    public double Pan { get; }

    public static ScoreInstrument From(string name, InstrumentDefinition definition, string field, int index)
    {
        // A JSON null can appear as a dictionary value whatever the declared type says.
        if (definition is null)
            throw new RecipeFieldException(field, "expected an instrument, found null");
        if (definition.Kit is null)
        {
            var patch = VoicePatch.FromInstrument(definition, field, index);
            return new ScoreInstrument(name, patch, null, [], patch.Volume, patch.Pan);
        }

        const string onlyKit = "a kit instrument has only 'kit', 'volume' and 'pan'; its pieces hold the voices";
        var kitField = Join(field, "kit");
        // This array and the names below are matched by position, so a new voice field must be
        // added at the same place in both.
        object?[] voiceFields = [definition.Wave, definition.Duty, definition.DutyEnd, definition.Noise, definition.Delay, definition.Length, definition.Pitch, definition.Vibrato,
            definition.Envelope, definition.LowPass, definition.LowPassEnd, definition.HighPass, definition.Arpeggio, definition.Repeat, definition.Seed, definition.Gate, definition.Overlap];
        string[] voiceFieldNames = ["wave", "duty", "dutyEnd", "noise", "delay", "length", "pitch", "vibrato",
            "envelope", "lowPass", "lowPassEnd", "highPass", "arpeggio", "repeat", "seed", "gate", "overlap"];
        for (var f = 0; f < voiceFields.Length; f++)
            Absent(voiceFields[f], Join(field, voiceFieldNames[f]), onlyKit);
        if (definition.Kit.Count == 0)
            throw new RecipeFieldException(kitField, "needs at least one piece");
        var names = new string[definition.Kit.Count];
        var pieces = new SfxPlan[definition.Kit.Count];
        var i = 0;
        foreach (var (pieceName, recipe) in definition.Kit)
        {
            var pieceField = Join(kitField, pieceName);
            // These names have to survive as tokens: 'r' would be read as a rest, and signs,
            // colons or digits could clash with ties, lengths and velocities. The empty name is
            // tested apart because IsLowerWord accepts it.
            if (pieceName.Length == 0 || pieceName == "r" || !IsLowerWord(pieceName))
                throw new RecipeFieldException(pieceField, "piece names are lower-case letters, and not 'r' (a rest)");
            if (recipe is null)
                throw new RecipeFieldException(pieceField, "expected a piece recipe, found null");
            // The position in the kit becomes NoteEvent.Piece, so both arrays are filled at the
            // same index.
            names[i] = pieceName;
            pieces[i] = SfxPlan.From(recipe, pieceField);
            i++;
        }
        // Sequencer multiplies the kit's volume into each hit's velocity and applies the pan to
        // the kit as a whole.
        return new ScoreInstrument(name, null, names, pieces,
            Optional(definition.Volume, Join(field, "volume"), 0, 1, 1),
            Optional(definition.Pan, Join(field, "pan"), -1, 1, 0));
    }

    private static bool IsLowerWord(string text)
    {
        foreach (var c in text)
        {
            if (c is < 'a' or > 'z')
                return false;
        }
        return true;
    }
}
