/*
 * Lets a recipe give a pitch as a number or a note name, storing both as Hz so later code handles
 * one unit. Names go through NoteNames, so "A4" becomes 440.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Reads a <see cref="PitchValue"/> from a number (Hz) or a note name.</summary>
public sealed class PitchValueConverter : JsonConverter<PitchValue>
{
    public override PitchValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return new PitchValue(reader.GetDouble());
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString() ?? "";
            if (NoteNames.TryParse(text, out var note))
                return new PitchValue(NoteNames.MidiToHertz(note));
            // RecipeReader.Describe passes this wording on to the user.
            throw new JsonException($"'{text}' is neither a note name (like C4, D#5 or Bb3) nor a frequency in Hz");
        }
        throw new JsonException("expected a note name (like \"A4\") or a frequency in Hz");
    }

    /// <summary>
    /// Writes the frequency, so a pitch read as "A4" comes out as 440.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, PitchValue value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value.Hertz);
}
