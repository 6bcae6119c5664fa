namespace Shardkeep.Engine.Physics;

/// <summary>
/// The 32 physics layers: a name table the game fills at start-up and the symmetric matrix of which
/// layers meet. Every pair meets until told otherwise; layer 0 starts out named "Default".
/// A layer mask has bit N set for layer N.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    public const int AllLayers = -1;

    private readonly string[] names = new string[Count];
    private readonly int[] masks = new int[Count];

    public PhysicsLayers()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        Array.Fill(masks, AllLayers);
    }

    /// <summary>Names a layer; a name may be used by one layer only.</summary>
    public void Define(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"physics layer '{name}' is already layer {existing}", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer's name, or "" when it has none.</summary>
    public string GetName(int layer)
    {
        CheckLayer(layer);
        return names[layer];
    }

    /// <summary>The layer called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (names[i].Length > 0 && names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is a setup error.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = IndexOf(name);
            if (layer < 0)
                throw new ArgumentException($"no physics layer is named '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static int MaskOf(int layer)
    {
        CheckLayer(layer);
        return 1 << layer;
    }

    /// <summary>Sets whether colliders on the two layers collide and report triggers (both ways).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (collide)
        {
            masks[layerA] |= 1 << layerB;
            masks[layerB] |= 1 << layerA;
        }
        else
        {
            masks[layerA] &= ~(1 << layerB);
            masks[layerB] &= ~(1 << layerA);
        }
    }

    public void SetCollision(string layerA, string layerB, bool collide) =>
        SetCollision(Require(layerA), Require(layerB), collide);

    public bool Collides(int layerA, int layerB) => (masks[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return masks[layer];
    }

    /// <summary>Every layer meets every layer again.</summary>
    public void ResetCollisions() => Array.Fill(masks, AllLayers);

    private int Require(string name)
    {
        var layer = IndexOf(name);
        return layer >= 0 ? layer : throw new ArgumentException($"no physics layer is named '{name}'", nameof(name));
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }
}
