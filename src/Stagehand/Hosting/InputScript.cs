/*
 * Turns input script text into a time-ordered list of commands, and a command back into a line of
 * text. Parse strips the comment from each line, splits it into words and hands them to
 * TryParseCommand, which reads targets through TryTarget and key names through ParseKey. A bad
 * line becomes an error message instead of an exception. Format goes the other way and serves
 * InputRecorder. Numbers are read and written in the invariant culture, so a script means the same
 * on every machine.
 */
using System.Globalization;
using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>
/// The scripted-input format, one command per line, times in seconds from the start, '#' starts a comment:
/// <code>
/// 1.0 tap 640 360          # press at a screen point (pixels, origin bottom-left), release 0.1 s later
/// 2.0 press 100 200
/// 2.1 move 300 200
/// 2.2 release 300 200
/// 3.0 tap @StartButton     # the centre of the named object as drawn
/// 4.0 drag @Key @Door 0.5  # press on one, move over 0.5 s, release on the other
/// 5.0 key Escape           # press and release a key (keydown / keyup hold and let go)
/// </code>
/// </summary>
public static class InputScript
{
    public const double TapHoldSeconds = 0.1;

    /// <summary>
    /// Bad lines are left out and the good ones still returned, so a caller that wants all or
    /// nothing must look at errors. Line numbers start at 1 and count blank and comment lines too.
    /// </summary>
    public static List<ScriptCommand> Parse(string text, out List<string> errors)
    {
        var commands = new List<ScriptCommand>();
        errors = [];
        int lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // A null separator splits on any white space, which also removes the '\r' of Windows
            // line ends. An object name with a space in it therefore becomes two words.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (TryParseCommand(parts, lineNumber, out var command, out var error))
            {
                commands.Add(command);
            }
            else
            {
                errors.Add($"line {lineNumber}: {error}");
            }
        }
        // Stable: commands at the same time keep their written order.
        return [.. commands.OrderBy(c => c.Time)];
    }

    /// <summary>
    /// On false, command is null and error says why; on true, error is empty.
    /// </summary>
    private static bool TryParseCommand(string[] parts, int line, out ScriptCommand command, out string error)
    {
        command = null!;
        error = string.Empty;
        // NaN compares false with everything, so a NaN time would never come due and stall every line after it.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
        {
            error = $"'{parts[0]}' is not a time in seconds";
            return false;
        }
        if (parts.Length < 2)
        {
            error = "a command follows the time";
            return false;
        }
        var args = parts.AsSpan(2);
        switch (parts[1].ToLowerInvariant())
        {
            case "tap":
            case "press":
            case "move":
            case "release":
            {
                // The case labels let only four words through, so the default arm can only be
                // release.
                var verb = parts[1].ToLowerInvariant() switch
                {
                    "tap" => ScriptVerb.Tap,
                    "press" => ScriptVerb.Press,
                    "move" => ScriptVerb.Move,
                    _ => ScriptVerb.Release,
                };
                // A release may stand alone; its From stays null, and Format writes it back
                // without a point.
                if (verb == ScriptVerb.Release && args.Length == 0)
                {
                    command = new ScriptCommand(time, verb, Line: line);
                    return true;
                }
                // Leftover words are an error: "tap 640 360 5" uses two of its three arguments and
                // is refused.
                if (!TryTarget(args, out var target, out int used) || used != args.Length)
                {
                    error = $"{parts[1]} takes a point (x y) or an object (@Name)";
                    return false;
                }
                command = new ScriptCommand(time, verb, target, Line: line);
                return true;
            }
            case "drag":
            {
                if (!TryTarget(args, out var from, out int a) || !TryTarget(args[a..], out var to, out int b))
                {
                    error = "drag takes two targets and a duration: drag @From @To 0.5";
                    return false;
                }
                // Stands when no duration is written, because the parse below then does not run.
                double duration = 0.5;
                var rest = args[(a + b)..];
                // Refuses more than one leftover word, a word that is no number, and a value that
                // is negative or not finite; zero passes.
                if (rest.Length > 1 || rest.Length == 1 && !double.TryParse(rest[0], NumberStyles.Float, CultureInfo.InvariantCulture, out duration)
                    || !double.IsFinite(duration) || duration < 0)
                {
                    error = "drag's duration is a number of seconds";
                    return false;
                }
                command = new ScriptCommand(time, ScriptVerb.Drag, from, to, duration, Line: line);
                return true;
            }
            case "key":
            case "keydown":
            case "keyup":
            {
                if (args.Length != 1 || ParseKey(args[0]) is not { } key)
                {
                    error = $"'{(args.Length > 0 ? args[0] : string.Empty)}' is not a key name (Escape, Space, A, F11, ...)";
                    return false;
                }
                var verb = parts[1].ToLowerInvariant() switch
                {
                    "key" => ScriptVerb.Key,
                    "keydown" => ScriptVerb.KeyDown,
                    _ => ScriptVerb.KeyUp,
                };
                command = new ScriptCommand(time, verb, Key: key, Line: line);
                return true;
            }
            default:
                error = $"unknown command '{parts[1]}' (tap, press, move, release, drag, key, keydown, keyup)";
                return false;
        }
    }

    /// <summary>A key by its name only: not a number ("999" would be a key no keyboard has) nor a list ("A,B" would be both at once).</summary>
    private static Key? ParseKey(string name)
    {
        // Compares with each defined name, ignoring case, so "escape" finds Escape; None is
        // refused like an unknown name.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }
        return null;
    }

    private static bool TryTarget(ReadOnlySpan<string> args, out ScriptTarget target, out int used)
    {
        target = default;
        used = 0;
        // A lone "@" names nothing, so it falls through to the number test and fails there.
        if (args.Length >= 1 && args[0].StartsWith('@') && args[0].Length > 1)
        {
            target = new ScriptTarget(null, args[0][1..]);
            used = 1;
            return true;
        }
        // Parsing as Float accepts NaN and infinity, hence the separate finite checks.
        if (args.Length >= 2
            && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            && float.IsFinite(x) && float.IsFinite(y))
        {
            target = new ScriptTarget(new Vector2(x, y), null);
            used = 2;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Targets are written by their own ToString, which has to give the form TryTarget reads if the
    /// line is to be parsed again.
    /// </summary>
    public static string Format(ScriptCommand c)
    {
        // Times are rounded to milliseconds, 1.23456 to 1.235; commands that end up equal keep
        // their order through Parse's stable sort.
        string t = c.Time.ToString("0.000", CultureInfo.InvariantCulture);
        return c.Verb switch
        {
            ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp => $"{t} {c.Verb.ToString().ToLowerInvariant()} {c.Key}",
            ScriptVerb.Release when c.From is null => $"{t} release",
            ScriptVerb.Drag => string.Create(CultureInfo.InvariantCulture, $"{t} drag {c.From} {c.To} {c.Duration:0.###}"),
            _ => $"{t} {c.Verb.ToString().ToLowerInvariant()} {c.From}",
        };
    }
}
