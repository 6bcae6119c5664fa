/*
 * Parses each colour once, when the class is initialised, and shares it as a read-only field.
 */
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.Core;

/// <summary>Named colours of the game's 32-colour palette, for code that tints or draws.</summary>
public static class GameColors
{
    public static readonly Color Ink = Color.FromHex("181425");
    public static readonly Color Night = Color.FromHex("262b44");
    public static readonly Color Slate = Color.FromHex("3a4466");
    public static readonly Color Stone = Color.FromHex("5a6988");
    public static readonly Color Mist = Color.FromHex("8b9bb4");
    public static readonly Color Silver = Color.FromHex("c0cbdc");
    public static readonly Color White = Color.FromHex("ffffff");
    /// <summary>
    /// The object count in DebugOverlayController spells out this same hex value itself, so a
    /// change here does not reach it.
    /// </summary>
    public static readonly Color Cyan = Color.FromHex("2ce8f5");
    /// <summary>
    /// Likewise repeated as a literal in FpsDisplayController's Draw.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("fee761");
    public static readonly Color Amber = Color.FromHex("feae34");
    public static readonly Color Red = Color.FromHex("e43b44");
    public static readonly Color Sand = Color.FromHex("ead4aa");
}
