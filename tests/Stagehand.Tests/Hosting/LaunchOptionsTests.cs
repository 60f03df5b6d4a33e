/*
 * Checks how command lines become LaunchOptions or a refusal. Split cuts a test's line into
 * arguments and LaunchOptions.Parse turns them into options with a null error, or null options
 * with a message. Accepted lines are compared through a table of texts keyed by short names, so a
 * row states only the options it cares about. The last test covers the level names that the log
 * accepts.
 */
using Stagehand.Diagnostics;
using Stagehand.Hosting;

namespace Stagehand.Tests.Hosting;

public class LaunchOptionsTests
{
    /// <summary>
    /// Expected values are pairs separated by spaces. Nothing after the equals sign, as in
    /// "frames=", means that the option was not given; the first row therefore states defaults.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "", "headless=False frames= seconds= screen=1280x720" },
        { "--headless --frames 30", "headless=True frames=30 seconds= screen=1280x720" },
        { "--headless --seconds 1.5 --screen 800x600", "headless=True frames= seconds=1.5 screen=800x600" },
        { "--scene Dev/RenderCheck --content /c --data-dir /d", "scene=Dev/RenderCheck content=/c data=/d" },
        { "--wipe-saves --fullscreen --validate", "wipe=True fullscreen=True validate=True" },
        { "--log-level warning", "log=Warning" },
        { "--input in.txt --record out.txt --screenshot shot.png", "input=in.txt record=out.txt screenshot=shot.png" },
        { "--help", "help=True" },
        { "-h", "help=True" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_command_lines(string commandLine, string expected)
    {
        var o = LaunchOptions.Parse(Split(commandLine), out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        var described = new Dictionary<string, string?>
        {
            ["headless"] = o.Headless.ToString(),
            ["frames"] = o.Frames?.ToString(),
            ["seconds"] = o.Seconds?.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["screen"] = $"{o.ScreenWidth}x{o.ScreenHeight}",
            ["scene"] = o.Scene,
            ["content"] = o.ContentDirectory,
            ["data"] = o.DataDirectory,
            ["wipe"] = o.WipeSaves.ToString(),
            ["fullscreen"] = o.Fullscreen.ToString(),
            ["validate"] = o.Validate.ToString(),
            ["log"] = o.ConsoleLogLevel?.ToString(),
            ["input"] = o.InputScript,
            ["record"] = o.RecordFile,
            ["screenshot"] = o.ScreenshotFile,
            ["help"] = o.Help.ToString(),
        };
        foreach (var pair in expected.Split(' '))
        {
            // Cuts at the first equals sign: "screen=800x600" gives the key "screen" and the value
            // "800x600".
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // An option left null is compared as empty text, and a misspelt key in a row throws.
            Assert.Equal(value, described[key] ?? string.Empty);
        }
    }

    /// <summary>
    /// Zero, negative, fractional and non-finite numbers are refused, as is an option with its
    /// value missing. When another option follows instead of a value, --seconds complains about the
    /// number and --content about the missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unknown option 'stray'")]
    [InlineData("--frames", "--frames takes a positive whole number")]
    [InlineData("--frames 0", "--frames takes a positive whole number")]
    [InlineData("--frames -3", "--frames takes a positive whole number")]
    [InlineData("--frames 2.5", "--frames takes a positive whole number")]
    [InlineData("--seconds 0", "--seconds takes a positive number")]
    [InlineData("--seconds NaN", "--seconds takes a positive number")]
    [InlineData("--seconds Infinity", "--seconds takes a positive number")]
    [InlineData("--seconds --headless", "--seconds takes a positive number")]
    [InlineData("--screen 10x10", "--screen takes a size like 1280x720")]
    [InlineData("--screen wide", "--screen takes a size like 1280x720")]
    [InlineData("--log-level loud", "--log-level takes trace, debug, info, warning or error")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--content --headless", "--content needs a value")]
    public void Refused_command_lines_say_why(string commandLine, string expectedError)
    {
        Assert.Null(LaunchOptions.Parse(Split(commandLine), out var error));
        Assert.Equal(expectedError, error);
    }

    [Fact]
    public void Log_levels_parse_by_name()
    {
        // Upper case is accepted, although the enum member is spelt Info.
        Assert.True(Log.TryParseLevel("INFO", out var level));
        Assert.Equal(LogLevel.Info, level);
        Assert.False(Log.TryParseLevel("chatty", out _));
    }

    /// <summary>
    /// Dropping empty entries makes "" an empty argument list, not one blank argument. Quotes are
    /// not understood, so a test value cannot contain a space.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
