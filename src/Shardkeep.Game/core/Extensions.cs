using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Core;

/// <summary>Collection and scene helpers used across the game.</summary>
public static class Extensions
{
    public const float RAD_TO_DEG = 57.29578f;

    /// <summary>A random element, drawn from the host's global random source.</summary>
    public static T GetRandomItem<T>(this IReadOnlyList<T> list) => list[GlobalRandom.Next(0, list.Count)];

    /// <summary>A random element, drawn from the given level generator.</summary>
    public static T GetRandomItem<T>(this IReadOnlyList<T> list, ImRandom random) => list[random.Range(0, list.Count)];

    public static Transform GetRandomChild(this Transform parent) => parent.GetChild(GlobalRandom.Next(0, parent.ChildCount));

    public static Transform GetRandomChild(this Transform parent, ImRandom random) => parent.GetChild(random.Range(0, parent.ChildCount));

    public static Transform[] GetChildren(this Transform transform)
    {
        var children = new Transform[transform.ChildCount];
        for (var i = 0; i < children.Length; i++)
            children[i] = transform.GetChild(i);
        return children;
    }

    public static void GetChildren(this Transform transform, List<Transform> list, bool clearTheList)
    {
        if (clearTheList)
            list.Clear();
        for (var i = 0; i < transform.ChildCount; i++)
            list.Add(transform.GetChild(i));
    }

    /// <summary>Every T on the transform and, depth first in child order, on all its descendants.</summary>
    public static List<T> GetAllComponents<T>(this Transform transform) where T : class
    {
        var results = new List<T>();
        transform.SceneObject.GetComponentsInChildren(results, includeInactive: true);
        return results;
    }

    public static bool ContainsLayer(this int layerMask, int layer) => (layerMask & (1 << (layer & 31))) != 0;

    public static float GetAngle(this Vector2 vector) => MathF.Atan2(vector.Y, vector.X) * RAD_TO_DEG;

    /// <summary>Destroys every child, last first, at the end of the frame.</summary>
    public static SceneObject DestroyAllChildren(this SceneObject obj)
    {
        var graph = obj.Graph;
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            if (graph is not null)
                graph.Destroy(child);
        }
        return obj;
    }

    /// <summary>Plays one clip of the list, drawn from the global random source, once on the source.</summary>
    public static void PlayOneShotRandom(this Engine.Audio.AudioSource audioSource, IReadOnlyList<Engine.Audio.AudioClip>? clips, float volumeScale)
    {
        if (clips is null || clips.Count == 0)
            return;
        audioSource.PlayOneShot(clips[GlobalRandom.Stream(RandomStreams.SOUNDS).Next(0, clips.Count)], volumeScale);
    }

    private static GameRandom GlobalRandom =>
        (GameHost.Current ?? throw new InvalidOperationException("no game host is running")).Random;
}
