using System.Text.Json.Serialization;

namespace Shardkeep.Engine.Audio.Synthesis;

/// <summary>A pitch written in a recipe as a frequency in Hz (a number) or a note name ("A4").</summary>
[JsonConverter(typeof(PitchValueConverter))]
public readonly record struct PitchValue(double Hertz);
