/*
 * Turns optional recipe values into checked ones, throwing a RecipeFieldException that
 * RecipeReader.Check converts into a content error at the field's line. Limits are inclusive.
 */
using System.Globalization;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>Range checks for recipe fields; each failure names the field.</summary>
internal static class RecipeChecks
{
    public static double Required(double? value, string field, double min, double max) =>
        value is { } v ? InRange(v, field, min, max) : throw new RecipeFieldException(field, "missing");

    /// <summary>
    /// The fallback is returned as it is, without a range check.
    /// </summary>
    public static double Optional(double? value, string field, double min, double max, double fallback) =>
        value is { } v ? InRange(v, field, min, max) : fallback;

    public static int Optional(int? value, string field, int min, int max, int fallback)
    {
        if (value is not { } v)
            return fallback;
        if (v < min || v > max)
            throw new RecipeFieldException(field, $"{v} is out of range {min}..{max}");
        return v;
    }

    /// <summary>
    /// Refuses a field that was given where it has no meaning, even if it holds its default value.
    /// </summary>
    public static void Absent(object? value, string field, string reason)
    {
        if (value is not null)
            throw new RecipeFieldException(field, reason);
    }

    /// <summary>
    /// A top-level field has an empty parent and gets no leading dot.
    /// </summary>
    public static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}.{name}";

    private static double InRange(double v, string field, double min, double max)
    {
        // NaN would pass both comparisons, so finiteness is tested first.
        if (!double.IsFinite(v) || v < min || v > max)
            throw new RecipeFieldException(field, $"{Format(v)} is out of range {Format(min)}..{Format(max)}");
        return v;
    }

    private static string Format(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
