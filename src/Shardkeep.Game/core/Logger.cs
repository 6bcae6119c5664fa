/*
 * Offers two separate paths for messages. Log, LogWarning and LogError pass through Write to the
 * running host's log, while AddLogToInnerList picks one of four lists by level and AddLogToList
 * trims it before adding. The lists are static, so they are shared by the whole process and keep
 * their entries until ResetStatics clears them; the visibility flags and scroll position belong to
 * each instance.
 */
using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;

namespace Shardkeep.Game.Core;

/// <summary>
/// The game's log. Log, LogWarning and LogError are for developers: they write to the engine log
/// only when <see cref="Verbose"/> is on (the --verbose option) and keep nothing. Engine messages
/// can be filed into four lists that keep the 25 newest each.
/// </summary>
public sealed class Logger : CustomBehaviour
{
    public const int MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE = 25;

    public static readonly List<string> LogInfoList = new(MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE);
    public static readonly List<string> LogWarningList = new(MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE);
    public static readonly List<string> LogErrorList = new(MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE);
    public static readonly List<string> LogExceptionList = new(MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE);

    public Vector2 scrollPosition;
    public bool isLogInfoVisible = true;
    public bool isLogWarningVisible = true;
    public bool isLogErrorVisible = true;
    public bool isLogExceptionVisible = true;
    private bool isConsoleVisible;

    public bool IsConsoleVisible
    {
        get => isConsoleVisible;
        set => isConsoleVisible = value;
    }

    /// <summary>Developer switch: echo Log/LogWarning/LogError to the engine log.</summary>
    public static bool Verbose { get; set; }

    public static void Log(object? title, object? message, SceneObject? context = null) => Write(LogLevel.Info, title, message, context);

    public static void LogWarning(object? title, object? message, SceneObject? context = null) => Write(LogLevel.Warning, title, message, context);

    public static void LogError(object? title, object? message, SceneObject? context = null) => Write(LogLevel.Error, title, message, context);

    public static void AddLogToInnerList(LogLevel logType, string message)
    {
        // A level that matches no case is dropped without an error.
        switch (logType)
        {
            case LogLevel.Info:
                AddLogToList(LogInfoList, message);
                break;
            case LogLevel.Warning:
                AddLogToList(LogWarningList, message);
                break;
            case LogLevel.Error:
                AddLogToList(LogErrorList, message);
                break;
            case LogLevel.Exception:
                AddLogToList(LogExceptionList, message);
                break;
        }
    }

    public static void AddLogToList(List<string> list, string message)
    {
        // With 24 entries nothing is removed; with 25, the oldest at index 0 goes first and the
        // new one lands at index 24. One call removes at most one entry, so the limit holds only
        // for lists filled through here.
        if (list.Count > MAX_NUMBER_OF_LOGS_FOR_EACH_TYPE - 1)
            list.RemoveAt(0);
        list.Add(message);
    }

    /// <summary>
    /// Empties the lists in place, so references to them stay valid; Verbose keeps its value.
    /// </summary>
    internal static void ResetStatics()
    {
        LogInfoList.Clear();
        LogWarningList.Clear();
        LogErrorList.Clear();
        LogExceptionList.Clear();
    }

    private static void Write(LogLevel level, object? title, object? message, SceneObject? context)
    {
        // Returning first means title and message are not formatted when the switch is off.
        if (!Verbose)
            return;
        var where = context is null ? "" : $" ({context.Name})";
        // With no host running the message is dropped; a null title or message prints as empty
        // text.
        GameHost.Current?.Log.Write(level, $"{title}: {message}{where}");
    }
}
