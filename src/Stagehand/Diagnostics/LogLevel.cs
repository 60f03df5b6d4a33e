/*
 * Severities numbered in rising order, from Trace up to Error.
 */
namespace Stagehand.Diagnostics;

public enum LogLevel
{
    Trace = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
}
