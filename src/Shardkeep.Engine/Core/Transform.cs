using System.Numerics;
using Shardkeep.Engine.Mathematics;

namespace Shardkeep.Engine.Core;

/// <summary>
/// Position (world units, y up), rotation (degrees about the view axis) and scale of a scene object,
/// relative to its parent. World values are derived on demand; trees in this game are shallow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private bool hasChildren;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    public Vector2 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Watcher?.NoteMoved(this);
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Watcher?.NoteMoved(this);
        }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Watcher?.NoteMoved(this);
        }
    }

    /// <summary>
    /// Told of every change here, and of the object's layer (the physics world, when colliders or bodies
    /// sit on this object or below it, so its query grid and its step keep up). Set on the whole chain of parents; it stays, as a spare notice
    /// costs little.
    /// </summary>
    internal ITransformWatcher? Watcher { get; set; }

    /// <summary>Waiting in <see cref="Watcher"/>'s list of moved transforms.</summary>
    internal bool WatcherNoted { get; set; }

    /// <summary>Waiting in <see cref="Watcher"/>'s list of transforms changed since its last step.</summary>
    internal bool WatcherStale { get; set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    internal List<Transform> ChildList => children;

    /// <summary>Whether any transform hangs below this one, known without reaching for the list.</summary>
    internal bool HasChildren => hasChildren;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? SceneObject.Graph?.RootIndexOf(SceneObject) ?? 0;

    public Vector2 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => parent is null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    public Vector2 LossyScale => parent is null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector2 TransformPoint(Vector2 local) =>
        Position + MathUtil.Rotate(local * LossyScale, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var scale = LossyScale;
        var rotated = MathUtil.Rotate(world - Position, -Rotation);
        return new Vector2(scale.X == 0 ? 0 : rotated.X / scale.X, scale.Y == 0 ? 0 : rotated.Y / scale.Y);
    }

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Moves this transform under <paramref name="newParent"/> (null = scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");
        }

        if (newParent is not null && newParent.SceneObject.Graph is null && SceneObject.Graph is not null)
            throw new InvalidOperationException($"'{Name}' is in a scene and cannot move under the detached object '{newParent.Name}'");

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.hasChildren = parent.children.Count > 0;
        }
        else
        {
            SceneObject.Graph?.RemoveRoot(SceneObject);
        }

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.hasChildren = true;
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(parentScale.X == 0 ? 0 : worldScale.X / parentScale.X, parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
        }

        if (Watcher is { } watcher)
        {
            // The new parents now carry what is watched here too.
            for (var t = parent; t is not null && t.Watcher != watcher; t = t.parent)
                t.Watcher = watcher;
            watcher.NoteMoved(this);
        }

        SceneObject.OnParentChanged();
    }

    internal void DetachChildForDestroy(Transform child)
    {
        children.Remove(child);
        hasChildren = children.Count > 0;
    }

    internal void ClearParentForDestroy() => parent = null;
}
