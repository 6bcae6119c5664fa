/*
 * Four kinds of log entry, numbered 0 to 3 by declaration order, so inserting one renumbers those
 * after it.
 */
namespace Shardkeep.Engine.Hosting;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
