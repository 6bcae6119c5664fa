namespace Shardkeep.Engine.Input;

/// <summary>A key pressed while one of two modifiers is held (left or right Alt, say).</summary>
public readonly record struct KeyChord(Key Key, Key Modifier, Key AlternateModifier);
