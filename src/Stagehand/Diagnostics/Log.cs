using Serilog;
using Serilog.Events;

namespace Stagehand.Diagnostics;

/// <summary>
/// The platform's log. Every message goes to the process's sinks (a rolling file and, when asked, the console)
/// and to the current runtime's <see cref="LogBook"/>, which tests read.
/// </summary>
public static class Log
{
    private static readonly object _sinkLock = new();
    private static Serilog.Core.Logger? _logger;
    private static LogLevel _minimumLevel = LogLevel.Trace;

    /// <summary>Writes to a rolling file in <paramref name="logDirectory"/> and, when <paramref name="consoleLevel"/> is set, to the console.</summary>
    public static void Configure(string? logDirectory, LogLevel? consoleLevel, LogLevel fileLevel = LogLevel.Debug)
    {
        var config = new LoggerConfiguration().MinimumLevel.Verbose();
        if (logDirectory is not null)
        {
            Directory.CreateDirectory(logDirectory);
            // The level is part of the formatted line already, so the template adds only the time.
            config = Guarded(config, "the log file in " + logDirectory, ToSerilog(fileLevel), to => to.File(
                Path.Combine(logDirectory, "vesperin-.log"),
                rollingInterval: RollingInterval.Day,
                retainedFileCountLimit: 7,
                outputTemplate: "{Timestamp:HH:mm:ss.fff} {Text:l}{NewLine}"));
        }
        if (consoleLevel is { } level)
        {
            // One line per message, ending with the message text, so scripts can match on it.
            config = Guarded(config, "the console log", ToSerilog(level), to => to.Console(outputTemplate: "{Text:l}{NewLine}"));
        }
        lock (_sinkLock)
        {
            _logger?.Dispose();
            _logger = config.CreateLogger();
            _minimumLevel = consoleLevel is { } c && c < fileLevel ? c : fileLevel;
        }
    }

    /// <summary>Adds the sink <paramref name="configure"/> makes, behind a guard that drops it when it fails.</summary>
    private static LoggerConfiguration Guarded(LoggerConfiguration config, string description, LogEventLevel level,
        Action<Serilog.Configuration.LoggerSinkConfiguration> configure) =>
        config.WriteTo.Sink(Serilog.Configuration.LoggerSinkConfiguration.Wrap(sink => new GuardedSink(sink, description), configure), level);

    /// <summary>Flushes and closes the sinks (at process exit).</summary>
    public static void CloseAndFlush()
    {
        lock (_sinkLock)
        {
            _logger?.Dispose();
            _logger = null;
        }
    }

    public static void Write(LogLevel level, string category, string message, object? context = null)
    {
        string? contextName = DescribeContext(context);
        var runtime = Runtime.CurrentOrNull;
        var entry = new LogEntry(level, category, message, contextName, runtime?.Time.FrameCount ?? 0);
        runtime?.LogBook.Add(entry);
        var logger = _logger;
        if (logger is not null && level >= _minimumLevel)
        {
            lock (_sinkLock)
            {
                logger.Write(ToSerilog(level), "{Text:l}", FormatLine(entry));
            }
        }
    }

    public static void Trace(string category, string message, object? context = null) => Write(LogLevel.Trace, category, message, context);

    public static void Debug(string category, string message, object? context = null) => Write(LogLevel.Debug, category, message, context);

    public static void Info(string category, string message, object? context = null) => Write(LogLevel.Info, category, message, context);

    public static void Warning(string category, string message, object? context = null) => Write(LogLevel.Warning, category, message, context);

    public static void Error(string category, string message, object? context = null) => Write(LogLevel.Error, category, message, context);

    /// <summary>Logs an error only the first time <paramref name="key"/> is seen in this runtime.</summary>
    public static void ErrorOnce(string key, string category, string message, object? context = null) =>
        WriteOnce(LogLevel.Error, key, category, message, context);

    /// <summary>Logs a warning only the first time <paramref name="key"/> is seen in this runtime.</summary>
    public static void WarningOnce(string key, string category, string message, object? context = null) =>
        WriteOnce(LogLevel.Warning, key, category, message, context);

    private static void WriteOnce(LogLevel level, string key, string category, string message, object? context)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null || runtime.LogBook.MarkOnce(key))
        {
            Write(level, category, message, context);
        }
    }

    /// <summary>"[LVL] Category (context): message" — the message text always comes last.</summary>
    public static string FormatLine(LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Trace => "TRC",
            LogLevel.Debug => "DBG",
            LogLevel.Info => "INF",
            LogLevel.Warning => "WRN",
            _ => "ERR",
        };
        return entry.Context is null
            ? $"[{level}] {entry.Category}: {entry.Message}"
            : $"[{level}] {entry.Category} ({entry.Context}): {entry.Message}";
    }

    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.ToLowerInvariant())
        {
            case "trace" or "verbose": level = LogLevel.Trace; return true;
            case "debug": level = LogLevel.Debug; return true;
            case "info" or "information": level = LogLevel.Info; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: level = LogLevel.Info; return false;
        }
    }

    private static string? DescribeContext(object? context) => context switch
    {
        null => null,
        ILogContext named => named.Name,
        _ => context.ToString(),
    };

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Trace => LogEventLevel.Verbose,
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        _ => LogEventLevel.Error,
    };
}
