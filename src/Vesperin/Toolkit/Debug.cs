using System.Globalization;
using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;

namespace Vesperin.Toolkit;

/// <summary>
/// The game's one door to the log. Every line carries a <see cref="LogFilter"/> (its name is the category) and
/// optionally the scene object it concerns. Release builds drop the messages here, so nothing is written, but callers
/// still build their text: keep expensive formatting out of hot paths.
/// </summary>
public static class Debug
{
#if DEBUG
    private static readonly bool LogsEnabled = true;
#else
    private static readonly bool LogsEnabled = false;
#endif

    public static void Log(object? message, LogFilter filter = LogFilter.Unassigned, object? context = null) =>
        Write(LogLevel.Info, message, filter, context);

    public static void LogWarning(object? message, LogFilter filter = LogFilter.Unassigned, object? context = null) =>
        Write(LogLevel.Warning, message, filter, context);

    public static void LogError(object? message, LogFilter filter = LogFilter.Unassigned, object? context = null) =>
        Write(LogLevel.Error, message, filter, context);

    /// <summary>Step-by-step tracing (routine steps, debug drawing); below the default console level.</summary>
    public static void LogTrace(object? message, LogFilter filter = LogFilter.Unassigned, object? context = null) =>
        Write(LogLevel.Trace, message, filter, context);

    /// <summary>A warning written only the first time <paramref name="key"/> comes up in a session.</summary>
    public static void LogWarningOnce(string key, object? message, LogFilter filter = LogFilter.Unassigned, object? context = null)
    {
        if (LogsEnabled)
        {
            Stagehand.Diagnostics.Log.WarningOnce(key, filter.ToString(), message?.ToString() ?? "Null", context);
        }
    }

    public static void LogFormat(LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Info, Format(format, args), filter, null);

    public static void LogFormat(object? context, LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Info, Format(format, args), filter, context);

    public static void LogWarningFormat(LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Warning, Format(format, args), filter, null);

    public static void LogWarningFormat(object? context, LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Warning, Format(format, args), filter, context);

    public static void LogErrorFormat(LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Error, Format(format, args), filter, null);

    public static void LogErrorFormat(object? context, LogFilter filter, string format, params object?[] args) =>
        Write(LogLevel.Error, Format(format, args), filter, context);

    /// <summary>Logs an error when <paramref name="condition"/> is false; never throws.</summary>
    public static void Assert(bool condition, object? message = null, LogFilter filter = LogFilter.Unassigned, object? context = null)
    {
        if (condition)
        {
            return;
        }
        Write(LogLevel.Error, message is null ? "Assertion failed" : "Assertion failed: " + message, filter, context);
    }

    /// <summary>There is no editor view to draw into; the segment is traced so a session log still shows it.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color? color = null, float duration = 0f, LogFilter filter = LogFilter.Unassigned)
    {
        if (!LogsEnabled)
        {
            return;
        }
        Write(LogLevel.Trace, string.Create(CultureInfo.InvariantCulture,
            $"DrawLine {start} -> {end} colour {color ?? Color.White} for {duration}s"), filter, null);
    }

    public static void DrawRay(Vector3 start, Vector3 direction, Color? color = null, float duration = 0f, LogFilter filter = LogFilter.Unassigned)
    {
        if (!LogsEnabled)
        {
            return;
        }
        Write(LogLevel.Trace, string.Create(CultureInfo.InvariantCulture,
            $"DrawRay {start} along {direction} colour {color ?? Color.White} for {duration}s"), filter, null);
    }

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void Write(LogLevel level, object? message, LogFilter filter, object? context)
    {
        if (!LogsEnabled)
        {
            return;
        }
        Stagehand.Diagnostics.Log.Write(level, filter.ToString(), message?.ToString() ?? "Null", context);
    }
}
