namespace Shardkeep.Engine.Core;

/// <summary>
/// A named recipe that builds a fresh, detached scene object tree. Instantiating it adds the tree to
/// a scene, which wakes its behaviours. Templates are plain code in the game's content folder.
/// </summary>
public class ObjectTemplate
{
    private readonly Action<SceneObject>? build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    protected ObjectTemplate(string name) => Name = name;

    public string Name { get; }

    public SceneObject Build()
    {
        var root = new SceneObject(Name);
        BuildInto(root);
        return root;
    }

    /// <summary>Fills the new root with components and children.</summary>
    protected virtual void BuildInto(SceneObject root) => build?.Invoke(root);

    public override string ToString() => $"template '{Name}'";
}
