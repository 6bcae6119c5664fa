namespace Shardkeep.Engine.Drawing;

/// <summary>A screen shake: peak offset in pixels, length in seconds, and shakes per second.</summary>
public readonly record struct ShakePreset(float AmplitudePixels, float DurationSeconds, float Frequency);
