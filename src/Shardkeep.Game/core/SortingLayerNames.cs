/*
 * Names the drawing layers as constants and lists them in one array that gives their order from
 * back to front.
 */
namespace Shardkeep.Game.Core;

/// <summary>The sorting layers, back to front.</summary>
public static class SortingLayerNames
{
    public const string Background = "Background";
    public const string BackgroundDetails = "BackgroundDetails";
    public const string Decorations = "Decorations";
    public const string Platforms = "Platforms";
    public const string Crystals = "Crystals";
    public const string Pickups = "Pickups";
    public const string Enemy = "Enemy";
    public const string PlayableCharacters = "PlayableCharacters";
    public const string Projectiles = "Projectiles";
    public const string Effects = "Effects";
    public const string Foreground = "Foreground";
    public const string UI = "UI";

    /// <summary>
    /// The order is carried by position in this array alone, so a new layer needs its place here as
    /// well as a constant above.
    /// </summary>
    public static readonly string[] BackToFront =
    [
        Background, BackgroundDetails, Decorations, Platforms, Crystals, Pickups, Enemy,
        PlayableCharacters, Projectiles, Effects, Foreground, UI,
    ];
}
