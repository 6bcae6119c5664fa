using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// How a selectable's target graphic looks in each state: a tint multiplied into the graphic's own
/// colour, and for images an optional sprite shown instead of its own. A missing focused look falls
/// back to the hover look, a missing hover or pressed sprite to the normal sprite.
/// </summary>
public sealed class UiLooks
{
    public Color Normal { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color Hover { get; set; } = Color.White;

    /// <summary>Tint while focused by keyboard or pad; null = the hover tint.</summary>
    public Color? Focused { get; set; }

    public Color Pressed { get; set; } = new(0.6f, 0.6f, 0.6f);
    public Color Disabled { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public Sprite? NormalSprite { get; set; }
    public Sprite? HoverSprite { get; set; }

    /// <summary>Sprite while focused; null = the hover sprite.</summary>
    public Sprite? FocusedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>Plain looks: every state untinted.</summary>
    public static UiLooks Untinted() => new()
    {
        Normal = Color.White,
        Hover = Color.White,
        Pressed = Color.White,
        Disabled = Color.White,
    };

    public Color TintFor(UiSelectState state) => state switch
    {
        UiSelectState.Hover => Hover,
        UiSelectState.Focused => Focused ?? Hover,
        UiSelectState.Pressed => Pressed,
        UiSelectState.Disabled => Disabled,
        _ => Normal,
    };

    public Sprite? SpriteFor(UiSelectState state) => state switch
    {
        UiSelectState.Hover => HoverSprite ?? NormalSprite,
        UiSelectState.Focused => FocusedSprite ?? HoverSprite ?? NormalSprite,
        UiSelectState.Pressed => PressedSprite ?? NormalSprite,
        UiSelectState.Disabled => DisabledSprite ?? NormalSprite,
        _ => NormalSprite,
    };
}
