/*
 * Collects the sprites and texts under its object once, in Awake, with the colours they have then,
 * and multiplies those by the tint at each assignment to Color.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>Tints every sprite and text under its object at once, keeping each one's own colour (a picture made of layers).</summary>
public sealed class TintGroup : CustomBehaviour
{
    private readonly List<SpriteRenderer> sprites = [];
    private readonly List<TextRenderer> texts = [];
    private readonly List<Color> spriteBase = [];
    private readonly List<Color> textBase = [];
    private Color color = Color.White;

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            // Starts from the stored base, not the current colour, so tints do not pile up:
            // setting half twice still gives half.
            for (var i = 0; i < sprites.Count; i++)
                sprites[i].Color = spriteBase[i] * value;
            for (var i = 0; i < texts.Count; i++)
                texts[i].Color = textBase[i] * value;
        }
    }

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(sprites);
        SceneObject.GetComponentsInChildren(texts);
        // Filled in the order of the renderer lists, because the setter pairs them by index.
        foreach (var sprite in sprites)
            spriteBase.Add(sprite.Color);
        foreach (var text in texts)
            textBase.Add(text.Color);
    }
}
