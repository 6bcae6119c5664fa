/*
 * Writes the game version once, on waking, to the TextRenderer on its own object, and does nothing
 * without one.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Menus;

/// <summary>Shows the game's major and minor version ("v1.7") on its text.</summary>
public sealed class VersionLabel : CustomBehaviour
{
    public const string VERSION_FORMAT = "v{0}.{1}";

    protected override void Awake()
    {
        var text = GetComponent<TextRenderer>();
        if (text is not null)
            text.Text = Format(GameManager.GameVersion);
    }

    /// <summary>
    /// Build and revision are left out: version 1.7.3 gives "v1.7".
    /// </summary>
    public static string Format(Version version) => string.Format(System.Globalization.CultureInfo.InvariantCulture, VERSION_FORMAT, version.Major, version.Minor);
}
