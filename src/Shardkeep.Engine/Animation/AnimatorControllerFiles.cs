using Shardkeep.Engine.Content;
using Shardkeep.Engine.Drawing;

namespace Shardkeep.Engine.Animation;

/// <summary>
/// The controller files of an assets folder, parsed but not yet checked against the sprites
/// (<see cref="AnimatorControllerLoader.ReadAll"/>), in name order with each file's error if it has one.
/// </summary>
public sealed class AnimatorControllerFiles
{
    internal AnimatorControllerFiles(int count)
    {
        DisplayNames = new string[count];
        Parsed = new (AnimatorControllerData, JsonLineMap)?[count];
        Errors = new Exception?[count];
    }

    internal string[] DisplayNames { get; }
    internal (AnimatorControllerData Data, JsonLineMap Map)?[] Parsed { get; }
    internal Exception?[] Errors { get; }

    /// <summary>
    /// The controllers by name, checked in name order: the first file with a problem, in its text
    /// or its sprites, is the error, as when the files were read and checked one by one.
    /// </summary>
    public IReadOnlyDictionary<string, AnimatorController> Check(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        // Checked side by side too; the errors are then taken in name order.
        var built = new AnimatorController?[DisplayNames.Length];
        Parallel.For(0, DisplayNames.Length, ContentReading.Parallelism, i =>
        {
            if (Errors[i] is not null)
                return;
            try
            {
                var (data, map) = Parsed[i]!.Value;
                built[i] = AnimatorControllerLoader.Check(DisplayNames[i], data, map, atlas);
            }
            catch (Exception e)
            {
                Errors[i] = e;
            }
        });
        var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        for (var i = 0; i < DisplayNames.Length; i++)
        {
            if (Errors[i] is { } error)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            var controller = built[i]!;
            if (controllers.TryGetValue(controller.Name, out var first))
                throw new ContentException(DisplayNames[i], 0, $"a controller named '{controller.Name}' is already defined in {first.File}");
            controllers.Add(controller.Name, controller);
        }
        return controllers;
    }
}
