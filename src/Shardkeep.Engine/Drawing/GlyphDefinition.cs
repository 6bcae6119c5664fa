using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Drawing;

/// <summary>
/// One parsed glyph of a pixel font: white ink on transparency, <c>Width × Height</c> pixels row by
/// row from the top, and how far the pen moves after it. <see cref="Line"/> is its <c>glyph</c> line.
/// </summary>
public sealed record GlyphDefinition(char Character, int Width, int Height, Rgba32[] Pixels, int Advance, bool HasInk, int Line);
