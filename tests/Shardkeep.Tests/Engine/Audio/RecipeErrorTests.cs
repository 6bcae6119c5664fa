/*
 * Feeds broken JSON texts to the synthesizer and the sequencer and checks that the
 * ContentException names the file, the line and the field. The rows of the two tables hold the
 * text, the expected line and a part of the expected message; two theories run them through
 * RenderEffect and RenderScore. The path passed in is a label that must come back in the error's
 * File.
 */
using Shardkeep.Engine.Audio.Synthesis;
using Shardkeep.Engine.Content;

namespace Shardkeep.Tests.Engine.Audio;

/// <summary>Bad recipes and scores fail with the file, the line and the field at fault.</summary>
public sealed class RecipeErrorTests
{
    private const string GoodScoreHead = """
        {
          "tempo": 120,
          "instruments": {
            "lead": { "wave": "square" },
            "drums": { "kit": { "k": { "length": 0.1, "voices": [ { "wave": "noise", "pitch": { "from": 8000 } } ] } } }
          },
        """;

    public static TheoryData<string, int, string> BadEffects => new()
    {
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"wave\": \"sine\", \"dutty\": 0.3, \"pitch\": { \"from\": 440 } }\n  ]\n}", 4, "voices[0].dutty: unknown field" },
        { "{\n  \"length\": \"long\",\n  \"voices\": []\n}", 2, "length: expected a number" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"wave\": \"square\",\n      \"duty\": 1.5, \"pitch\": { \"from\": 440 } }\n  ]\n}", 5, "voices[0].duty: 1.5 is out of range 0.05..0.95" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"pitch\": { \"from\": 440 } }\n  ]\n}", 4, "voices[0].wave: missing" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"wave\": \"sqare\", \"pitch\": { \"from\": 440 } }\n  ]\n}", 4, "voices[0].wave: 'sqare' is not one of" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"wave\": \"sine\",\n      \"pitch\": { \"from\": \"H4\" } }\n  ]\n}", 5, "voices[0].pitch.from: 'H4' is neither a note name" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [ { \"wave\": \"triangle\", \"duty\": 0.3, \"pitch\": { \"from\": 440 } } ]\n}", 3, "voices[0].duty: only square voices have a duty" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [\n    { \"wave\": \"sine\", \"pitch\": { \"from\": 440, \"to\": 220, \"semitones\": 3 } }\n  ]\n}", 4, "voices[0].pitch.semitones: give either 'to' or 'semitones'" },
        { "{\n  \"voices\": [ { \"wave\": \"sine\", \"pitch\": { \"from\": 440 } } ]\n}", 0, "length: missing" },
        { "{\n  \"length\": 0.2,\n  \"voices\": [ { \"wave\": \"sine\" } ],\n}\n}", 5, "not valid JSON" },
    };

    public static TheoryData<string, int, string> BadScores => new()
    {
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:4 D4 E4 F4 G4 |\" }\n  },\n  \"order\": [\"a\"]\n}", 8, "patterns.a.lead: bar 1 holds 5 beats, not 4" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:1 |\",\n      \"drum\": \"k:1 |\" }\n  },\n  \"order\": [\"a\"]\n}", 9, "patterns.a.drum: no instrument 'drum'" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:1 |\",\n      \"drums\": \"k:1 | k:1 |\" }\n  },\n  \"order\": [\"a\"]\n}", 9, "patterns.a.drums: 2 bars long, but 'lead' is 1" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:4 X9 r:2 |\" }\n  },\n  \"order\": [\"a\"]\n}", 8, "patterns.a.lead: token 2 'X9': 'X9' is not a note" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"drums\": \"k:4 s k k |\" }\n  },\n  \"order\": [\"a\"]\n}", 8, "no drum piece 's' in the kit (k)" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:5 |\" }\n  },\n  \"order\": [\"a\"]\n}", 8, "a length is 1, 2, 4, 8, 16, 32 or 64" },
        { GoodScoreHead + "\n  \"patterns\": {\n    \"a\": { \"lead\": \"C4:1 |\" }\n  },\n  \"order\": [\n    \"a\",\n    \"b\"\n  ]\n}", 12, "order[1]: no pattern 'b'" },
        { "{\n  \"tempo\": 120,\n  \"instruments\": {\n    \"lead\": { \"wave\": \"square\",\n      \"pitch\": { \"from\": 440 } }\n  },\n  \"patterns\": { \"a\": { \"lead\": \"C4:1 |\" } },\n  \"order\": [\"a\"]\n}", 5, "instruments.lead.pitch.from: instruments take their pitch from the notes" },
        { "{\n  \"tempo\": 120,\n  \"timeSignature\": \"5/5\",\n  \"instruments\": { \"lead\": { \"wave\": \"square\" } },\n  \"patterns\": { \"a\": { \"lead\": \"C4:1 |\" } },\n  \"order\": [\"a\"]\n}", 3, "timeSignature: '5/5' is not a time signature" },
    };

    [Theory]
    [MemberData(nameof(BadEffects))]
    public void ABadEffectNamesItsFileLineAndField(string json, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => Synthesizer.RenderEffect("bad", json, "sfx/bad.json"));

        Assert.Equal("sfx/bad.json", error.File);
        Assert.Equal(line, error.Line);
        // Matches a part of the message, so the wording around it may change.
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [MemberData(nameof(BadScores))]
    public void ABadScoreNamesItsFileLineAndField(string json, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => Sequencer.RenderScore("bad", json, "music/bad.json"));

        Assert.Equal("music/bad.json", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }
}
