using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Game.World.Weather;

/// <summary>The full-screen image the game is drawn into (tagged "RenderTextureRawImage"); a strike darkens it.</summary>
public interface ITintedImage
{
    Color Color { get; set; }
}
