namespace Shardkeep.Engine.Drawing;

/// <summary>A parsed pixel font (<c>assets/fonts/pixel.font</c>) before its glyphs are packed into the atlas.</summary>
public sealed record FontDefinition(string Name, int CellWidth, int CellHeight, int Baseline, IReadOnlyList<GlyphDefinition> Glyphs, string File);
