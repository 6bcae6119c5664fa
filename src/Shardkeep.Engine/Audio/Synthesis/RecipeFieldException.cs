namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A bad value in a recipe or score, with its field path ("voices[1].envelope.attack"); turned into a content error with the line.</summary>
internal sealed class RecipeFieldException(string field, string problem) : Exception($"{field}: {problem}")
{
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
