/*
 * Turns a parsed effect recipe into a plan that Synthesizer.Render can mix without checking it
 * again. From reads the clip's length and gain, tests the voice count, then has
 * VoicePatch.FromRecipe build each voice in order; a rejected voice list or entry raises a
 * RecipeFieldException with that field's path. The private constructor leaves From as the way to
 * get a plan.
 */
using static Shardkeep.Engine.Audio.Synthesis.RecipeChecks;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A checked effect recipe (or drum piece): its length, gain and voices.</summary>
internal sealed class SfxPlan
{
    public const int MaxVoices = 8;

    private SfxPlan(double length, double gainDecibels, VoicePatch[] voices)
    {
        Length = length;
        GainDecibels = gainDecibels;
        Voices = voices;
    }

    public double Length { get; }
    public double GainDecibels { get; }
    public VoicePatch[] Voices { get; }

    public static SfxPlan From(SfxRecipe recipe, string field)
    {
        var length = Required(recipe.Length, Join(field, "length"), 0.01, 10);
        var gain = Optional(recipe.Gain, Join(field, "gain"), -40, 12, 0);
        var voicesField = Join(field, "voices");
        if (recipe.Voices is null || recipe.Voices.Count == 0)
            throw new RecipeFieldException(voicesField, "needs at least one voice");
        if (recipe.Voices.Count > MaxVoices)
            throw new RecipeFieldException(voicesField, $"{recipe.Voices.Count} voices; at most {MaxVoices}");
        var voices = new VoicePatch[recipe.Voices.Count];
        for (var i = 0; i < voices.Length; i++)
        {
            var voiceField = $"{voicesField}[{i}]";
            if (recipe.Voices[i] is not { } definition)
                throw new RecipeFieldException(voiceField, "expected a voice, found null");
            voices[i] = VoicePatch.FromRecipe(definition, voiceField, i);
            // Synthesizer.Render slices its buffer at the delay, so a start past the end would
            // throw there. Equality is refused too: a 0.5 s clip rejects a delay of 0.5.
            if (voices[i].Delay >= length)
                throw new RecipeFieldException(Join(voiceField, "delay"), $"starts after the clip ends ({length:0.###} s)");
        }
        return new SfxPlan(length, gain, voices);
    }
}
