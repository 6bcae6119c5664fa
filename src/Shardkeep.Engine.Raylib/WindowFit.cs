namespace Shardkeep.Engine.RaylibBackend;

/// <summary>
/// The size the window opens at: the asked size when the monitor has room for it (with its title
/// bar and the desktop's panels), otherwise the largest whole multiple of the picture that does.
/// </summary>
public readonly record struct WindowFit(int Width, int Height, bool Shrunk)
{
    // Room the desktop keeps around a window: borders left and right, title bar and panels above and below.
    public const int MarginX = 32;
    public const int MarginY = 96;

    public static WindowFit Choose(int width, int height, int targetWidth, int targetHeight, int monitorWidth, int monitorHeight)
    {
        // Without a monitor size (some drivers give none) the asked size stands.
        if (monitorWidth < 1 || monitorHeight < 1)
            return new WindowFit(width, height, false);
        var roomX = monitorWidth - MarginX;
        var roomY = monitorHeight - MarginY;
        if (width <= roomX && height <= roomY)
            return new WindowFit(width, height, false);
        var scale = Math.Max(1, Math.Min(roomX / targetWidth, roomY / targetHeight));
        return new WindowFit(targetWidth * scale, targetHeight * scale, true);
    }
}
