/*
 * Severity of a log entry, from which Logger picks the prefix.
 */
namespace Vantor.Engine.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
