using Serilog.Core;
using Serilog.Events;

namespace Stagehand.Diagnostics;

/// <summary>
/// Keeps a failing log sink from taking the game down: the first time the sink throws (a full disk, a log file that
/// vanished), it is dropped with one line on the console and every later message skips it. Logging is never worth a crash.
/// </summary>
internal sealed class GuardedSink(ILogEventSink inner, string description, TextWriter? console = null) : ILogEventSink, IDisposable
{
    private readonly TextWriter _console = console ?? Console.Error;
    private ILogEventSink? _inner = inner;

    /// <summary>The sink failed and was dropped.</summary>
    public bool Dropped => _inner is null;

    public void Emit(LogEvent logEvent)
    {
        var sink = _inner;
        if (sink is null)
        {
            return;
        }
        try
        {
            sink.Emit(logEvent);
        }
        catch (Exception e)
        {
            Drop(e);
        }
    }

    public void Dispose()
    {
        var sink = _inner;
        _inner = null;
        try
        {
            (sink as IDisposable)?.Dispose();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    private void Drop(Exception e)
    {
        var sink = _inner;
        _inner = null;
        Report(e);
        try
        {
            (sink as IDisposable)?.Dispose();
        }
        catch (Exception)
        {
            // Already reported: what it still held cannot be written either.
        }
    }

    private void Report(Exception e)
    {
        try
        {
            _console.WriteLine($"vesperin: {description} failed and is no longer written ({e.GetType().Name}: {e.Message})");
        }
        catch (IOException)
        {
            // Not even the console takes it: nothing is left to tell.
        }
    }
}
