namespace Shardkeep.Engine.Hosting;

/// <summary>An error in the frame loop, rethrown with its place when the host is set to throw.</summary>
public sealed class HostException(ErrorReport report) : Exception(report.Summary, report.Exception)
{
    public ErrorReport Report { get; } = report;
}
