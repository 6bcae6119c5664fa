using Shardkeep.Engine.Drawing;

namespace Shardkeep.Game.Items;

/// <summary>An item's two pictures: the big one of the market, the small one of the HUD slot.</summary>
public sealed class InventoryItemIcons
{
    public Sprite? bigIcon;
    public Sprite? smallIcon;
}
