/*
 * Turns the argument list into one options object that the launcher, the window and the headless
 * run all read. Parse is the way in: it walks the arguments once from left to right, fills the
 * properties through their private setters, and gives up at the first mistake with null and a
 * message, which Launcher prints above the usage text. It checks only the form of the values;
 * whether a scene, folder or endpoint is usable is decided by the code that reads it. A nullable
 * property left null means the option was not given, and the reader picks the fallback.
 */
using System.Globalization;
using Stagehand.Diagnostics;

namespace Stagehand.Hosting;

/// <summary>The executable's command line, shared by both hosts.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Parse does not read this text, so a new switch has to be added in both places.
    /// Launcher.UsageText appends the game's commands padded to 24 characters after a two-space
    /// indent, so the summaries here must keep starting in that same column.
    /// </summary>
    public const string Usage = """
        usage: vesperin [options]
          --headless               no window and no sound device; a virtual screen
          --screen WxH             the virtual screen size when headless (default 1280x720)
          --frames N               run N frames, then exit 0
          --seconds S              run S seconds, then exit 0
          --scene NAME             start at another scene than the first (development, tests)
          --content DIR            another content root
          --data-dir DIR           preferences, logs and the analytics queue (default: $XDG_DATA_HOME/vesperin)
          --wipe-saves             start from default progress
          --log-level LEVEL        also log to the console (trace, debug, info, warning, error)
          --input FILE             play scripted input
          --record FILE            write the session's input as a script
          --screenshot FILE        save the last drawn frame as PNG before exiting (window only)
          --fullscreen             start fullscreen
          --analytics-endpoint URL upload analytics to this https (or loopback http) endpoint
          --validate               check every document under the content root and exit (1 if any error)
          --help                   show this text
        """;

    public bool Headless { get; private set; }

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>
    /// Null sets no limit. LaunchSession.IsOver tests this and Seconds separately, so with both
    /// given the limit reached first ends the run.
    /// </summary>
    public int? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public string? Scene { get; private set; }

    public string? ContentDirectory { get; private set; }

    public string? DataDirectory { get; private set; }

    public bool WipeSaves { get; private set; }

    public LogLevel? ConsoleLogLevel { get; private set; }

    public string? InputScript { get; private set; }

    public string? RecordFile { get; private set; }

    public string? ScreenshotFile { get; private set; }

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Kept as typed; Launcher parses it before it looks for the content folder and exits with the
    /// usage code if it is refused.
    /// </summary>
    public string? AnalyticsEndpoint { get; private set; }

    public bool Validate { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The game's command that was given (its switch, as in <see cref="GameCommand.Option"/>), or null.</summary>
    public string? GameCommand { get; private set; }

    /// <summary>The value given with <see cref="GameCommand"/>.</summary>
    public string? GameCommandValue { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says what in <paramref name="error"/>.</summary>
    /// <param name="gameCommands">The game's own commands, each a switch that takes one value.</param>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error, IEnumerable<GameCommand>? gameCommands = null)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the next argument by moving the loop's own index, so call it once per option
            // at most. An argument starting with "--" is left in place: "--scene --headless" gives
            // null here instead of a scene named "--headless".
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }
                return null;
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--wipe-saves": o.WipeSaves = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--validate": o.Validate = true; break;
                // Parsing goes on after this, so a mistake later on the line still wins over
                // showing the help.
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    // A missing value arrives as null, which fails to parse and so shares this
                    // message. NumberStyles.None admits digits only: "60" passes, while "+60" and
                    // "-5" do not.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = "--frames takes a positive whole number";
                        return null;
                    }
                    o.Frames = frames;
                    break;
                case "--seconds":
                    // The invariant culture makes "1.5" mean the same on every machine. NaN needs
                    // the IsFinite test, since it would pass the comparison with zero.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
                    {
                        error = "--seconds takes a positive number";
                        return null;
                    }
                    o.Seconds = seconds;
                    break;
                case "--screen":
                    var size = Value()?.Split('x');
                    // "1280x720" splits into two parts; "1280", "1280X720" and "1x2x3" do not and
                    // are refused. Both sides must lie in 16 to 16384, ends included.
                    if (size is not { Length: 2 } || !int.TryParse(size[0], out int w) || !int.TryParse(size[1], out int h) || w < 16 || h < 16 || w > 16384 || h > 16384)
                    {
                        error = "--screen takes a size like 1280x720";
                        return null;
                    }
                    o.ScreenWidth = w;
                    o.ScreenHeight = h;
                    break;
                case "--log-level":
                    var levelText = Value();
                    if (levelText is null || !Log.TryParseLevel(levelText, out var level))
                    {
                        error = "--log-level takes trace, debug, info, warning or error";
                        return null;
                    }
                    o.ConsoleLogLevel = level;
                    break;
                case "--scene": o.Scene = Required(Value(), arg, ref error); break;
                case "--content": o.ContentDirectory = Required(Value(), arg, ref error); break;
                case "--data-dir": o.DataDirectory = Required(Value(), arg, ref error); break;
                case "--input": o.InputScript = Required(Value(), arg, ref error); break;
                case "--record": o.RecordFile = Required(Value(), arg, ref error); break;
                case "--screenshot": o.ScreenshotFile = Required(Value(), arg, ref error); break;
                case "--analytics-endpoint": o.AnalyticsEndpoint = Required(Value(), arg, ref error); break;
                default:
                    // Reached only after the built-in switches, so a game command cannot replace
                    // one of them. Without a command list the test is null, not true, and the
                    // option is unknown. A second game command overwrites the first.
                    if (gameCommands?.Any(c => c.Option == arg) == true)
                    {
                        o.GameCommand = arg;
                        o.GameCommandValue = Required(Value(), arg, ref error);
                        break;
                    }
                    error = $"unknown option '{arg}'";
                    return null;
            }
            // Required can only set the message, not leave Parse, so its failures are caught here
            // before the next argument is read.
            if (error is not null)
            {
                return null;
            }
        }
        return o;
    }

    private static string? Required(string? value, string option, ref string? error)
    {
        // An empty argument counts as missing too. On success the message is left untouched; on
        // failure the returned value does not matter, because Parse then drops the whole object.
        if (string.IsNullOrEmpty(value))
        {
            error = $"{option} needs a value";
        }
        return value;
    }
}
