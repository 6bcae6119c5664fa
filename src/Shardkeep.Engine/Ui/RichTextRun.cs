using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// A stretch of text with one look: characters [Start, Start + Length) of the plain text, a font scale
/// (0 = the label's own) and a colour (null = the label's own).
/// </summary>
public readonly record struct RichTextRun(int Start, int Length, int Scale, Color? Color);
