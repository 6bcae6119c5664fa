using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.World.Weather;

/// <summary>
/// One bolt variant: a column of segments standing on its own position. When shown it keeps only the
/// segments below the cloud and fits its trigger to them, so a bolt never pokes out above the cloud.
/// </summary>
public sealed class ThunderBolt : CustomBehaviour
{
    public float segmentHeight = 2f;
    public Transform? top;

    // Sized when the bolt is made: its Awake comes at its first strike, in play.
    private readonly List<SpriteRenderer> segments = new(WeatherTemplates.BOLT_SEGMENTS);
    private BoxCollider? boxCollider;

    protected override void Awake()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>() is { } renderer && Transform.GetChild(i).Name.StartsWith("Segment", StringComparison.Ordinal))
                segments.Add(renderer);
        }
        boxCollider = GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        var topY = top?.Position.Y ?? float.PositiveInfinity;
        var height = Math.Max(segmentHeight, topY - Transform.Position.Y);
        for (var i = 0; i < segments.Count; i++)
            segments[i].Visible = i * segmentHeight < height;
        if (boxCollider is not null)
        {
            var size = boxCollider.Size;
            boxCollider.Size = new System.Numerics.Vector2(size.X, height);
            boxCollider.Offset = new System.Numerics.Vector2(0f, height / 2f);
        }
    }
}
