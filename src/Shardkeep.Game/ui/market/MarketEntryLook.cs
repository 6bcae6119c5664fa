using Shardkeep.Engine.Ui;
using Shardkeep.Game.Items;

namespace Shardkeep.Game.Ui.Market;

/// <summary>How the market's entries and popup show an item's picture.</summary>
public static class MarketEntryLook
{
    /// <summary>The big icon at its own size; hidden when the item has none.</summary>
    public static void ShowBigIcon(UiImage? image, InventoryItem item)
    {
        if (image is null)
            return;
        image.Sprite = item.icons.bigIcon;
        if (image.Sprite is not null)
            image.SetNativeSize();
        image.Visible = image.Sprite is not null;
    }
}
