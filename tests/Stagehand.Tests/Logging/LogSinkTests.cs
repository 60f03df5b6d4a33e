/*
 * Tests the log's file output by pointing the static Log at a temporary folder, writing through it
 * and checking what came out. Both tests call CloseAndFlush before they look, so that buffered
 * lines have arrived. Dispose closes the log once more before it deletes the folder, which also
 * covers a test that failed halfway.
 */
using System.Text.RegularExpressions;
using Stagehand.Diagnostics;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Logging;

public sealed partial class LogSinkTests : IDisposable
{
    private readonly string _folder = TempFolder.Create("logs");

    public void Dispose()
    {
        Log.CloseAndFlush();
        TempFolder.Delete(_folder);
    }

    /// <summary>
    /// The character after the level tag must not be an opening bracket, so a line that carries its
    /// level twice fails to match.
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d \[(TRC|DBG|INF|WRN|ERR)\] [^\[]")]
    private static partial Regex FileLine();

    [Fact]
    public void A_log_file_line_carries_its_time_then_its_level_once()
    {
        Log.Configure(_folder, consoleLevel: null);
        Log.Info("Hosting", "hello");
        Log.Warning("Content", "careful");
        Log.CloseAndFlush();

        var lines = File.ReadAllLines(Assert.Single(Directory.GetFiles(_folder)));
        Assert.Equal(2, lines.Length);
        Assert.All(lines, line => Assert.Matches(FileLine(), line));
        Assert.EndsWith(" [INF] Hosting: hello", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [WRN] Content: careful", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_drops_the_file_sink_with_one_console_line_and_never_throws()
    {
        // Where the system has no /dev/full, the test ends here and checks nothing.
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        // The day's log file is a link to a device that refuses every write as a full disk does.
        File.CreateSymbolicLink(Path.Combine(_folder, $"vesperin-{DateTime.Now:yyyyMMdd}.log"), "/dev/full");
        var stderr = Console.Error;
        var captured = new StringWriter();
        // Standard error is shared by the whole process, hence the restore in the finally block.
        Console.SetError(captured);
        try
        {
            Log.Configure(_folder, consoleLevel: null);
            for (int i = 0; i < 20; i++)
            {
                Log.Info("Hosting", $"line {i}");
            }
            Log.CloseAndFlush();
        }
        finally
        {
            Console.SetError(stderr);
        }

        var said = captured.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Twenty lines and a flush must yield a single notice, not one per refused write.
        Assert.Contains("failed and is no longer written", Assert.Single(said));
        Assert.Contains("No space left", said[0]);
    }
}
