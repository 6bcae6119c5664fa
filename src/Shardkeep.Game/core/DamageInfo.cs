using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Core;

/// <summary>One hit: how much, of which element, from whom, and an origin label.</summary>
public struct DamageInfo
{
    public float amount;
    public Element element;
    public SceneObject? damageSource;
    public string? tag;

    public DamageInfo(float amount, Element element = Element.None, SceneObject? damageSource = null, string? tag = null)
    {
        this.amount = amount;
        this.element = element;
        this.damageSource = damageSource;
        this.tag = tag;
    }
}
