namespace Shardkeep.Engine.Hosting;

/// <summary>An exception caught in the frame loop, with where it happened.</summary>
public sealed record ErrorReport(Exception Exception, string Scene, string ObjectName, string Phase)
{
    public string Summary => $"{Exception.GetType().Name} in {Phase} of '{ObjectName}' (scene '{Scene}'): {Exception.Message}";
}
