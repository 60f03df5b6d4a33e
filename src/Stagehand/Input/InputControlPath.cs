namespace Stagehand.Input;

/// <summary>
/// Control paths: <c>&lt;Layout&gt;</c> or <c>*</c> (any device) or a device name, then one segment per level of
/// controls. A segment is a name or alias (<c>*</c> matches any run of characters: <c>touch*</c>), a control
/// kind (<c>&lt;Button&gt;</c>), or a usage (<c>{Submit}</c>). Case does not matter.
/// <c>&lt;Mouse&gt;/leftButton</c>, <c>&lt;Touchscreen&gt;/touch*/press</c>, <c>*/{Cancel}</c>, <c>&lt;Gamepad&gt;/leftStick/up</c>.
/// </summary>
public static class InputControlPath
{
    // Kinds of device that bindings may name but this platform never has; they match nothing, quietly.
    private static readonly string[] _absentLayouts = ["XRController", "XRHMD", "TrackedDevice", "Sensor"];

    /// <summary>Every control of <paramref name="devices"/> that the path matches, in device then control order.</summary>
    public static List<InputControl> FindControls(string path, IReadOnlyList<InputDevice> devices)
    {
        var results = new List<InputControl>();
        Resolve(path, devices, results);
        return results;
    }

    /// <summary>Whether the path names <paramref name="control"/>.</summary>
    public static bool Matches(string path, InputControl control) =>
        FindControls(path, [control.Device]).Contains(control);

    /// <summary>
    /// Adds the controls the path matches to <paramref name="results"/>. Returns null when the path is fine (also when
    /// it names a kind of device that is never present), else what is wrong with it.
    /// </summary>
    internal static string? Resolve(string path, IReadOnlyList<InputDevice> devices, List<InputControl> results)
    {
        var segments = path.Trim().TrimStart('/').Split('/');
        if (segments.Length < 2 || !Segment.TryParse(segments[0], out var deviceSegment))
        {
            return "is not a control path (<Device>/control...)";
        }
        var controlSegments = new Segment[segments.Length - 1];
        for (int i = 1; i < segments.Length; i++)
        {
            if (!Segment.TryParse(segments[i], out controlSegments[i - 1]))
            {
                return $"has an unreadable part '{segments[i]}'";
            }
        }
        int before = results.Count;
        bool anyDevice = false;
        foreach (var device in devices)
        {
            if (!deviceSegment.MatchesDevice(device))
            {
                continue;
            }
            anyDevice = true;
            Walk(device.Controls, controlSegments, 0, results);
        }
        if (!anyDevice)
        {
            if (deviceSegment.Layout is { } layout && Array.Exists(_absentLayouts, a => string.Equals(a, layout, StringComparison.OrdinalIgnoreCase)))
            {
                return null;
            }
            return deviceSegment switch
            {
                { Usage: { } u } => $"asks for a device used as '{{{u}}}', and devices here have no such use",
                { Layout: { } l } => $"names no known kind of device '<{l}>'",
                _ => $"names no known device '{segments[0]}'",
            };
        }
        return results.Count > before ? null : "matches no control";
    }

    private static void Walk(IReadOnlyList<InputControl> level, Segment[] segments, int index, List<InputControl> results)
    {
        foreach (var control in level)
        {
            if (!segments[index].MatchesControl(control))
            {
                continue;
            }
            if (index == segments.Length - 1)
            {
                if (!results.Contains(control))
                {
                    results.Add(control);
                }
            }
            else
            {
                Walk(control.Children, segments, index + 1, results);
            }
        }
    }

    /// <summary>One part of a path: an optional &lt;layout&gt;, an optional name pattern, an optional {usage}.</summary>
    private readonly record struct Segment(string? Layout, string? Name, string? Usage)
    {
        public static bool TryParse(string text, out Segment segment)
        {
            segment = default;
            string? layout = null, name = null, usage = null;
            int i = 0;
            if (text.Length == 0)
            {
                return false;
            }
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close < 0)
                {
                    return false;
                }
                layout = text[(i + 1)..close];
                i = close + 1;
            }
            int nameStart = i;
            while (i < text.Length && text[i] is not '{' and not '#')
            {
                i++;
            }
            if (i > nameStart)
            {
                name = text[nameStart..i];
            }
            if (i < text.Length && text[i] == '{')
            {
                int close = text.IndexOf('}', i);
                if (close < 0)
                {
                    return false;
                }
                usage = text[(i + 1)..close];
                i = close + 1;
            }
            if (i < text.Length && text[i] == '#')
            {
                // A display name, "#(Left Button)": it only labels the piece.
                if (i + 1 >= text.Length || text[i + 1] != '(' || text[^1] != ')')
                {
                    return false;
                }
                i = text.Length;
            }
            if (i != text.Length || layout is null && name is null && usage is null || layout is "" || usage is "")
            {
                return false;
            }
            segment = new Segment(layout, name, usage);
            return true;
        }

        public bool MatchesDevice(InputDevice device)
        {
            if (Usage is not null)
            {
                // Devices carry no usages here (no left/right-hand controllers).
                return false;
            }
            if (Layout is not null && !device.IsLayout(Layout))
            {
                return false;
            }
            return Name is null || Glob(Name, device.Name);
        }

        public bool MatchesControl(InputControl control)
        {
            if (Layout is not null && !ControlLayouts.Accepts(Layout, control.Layout))
            {
                return false;
            }
            if (Usage is not null && !control.HasUsage(Usage))
            {
                return false;
            }
            if (Name is null)
            {
                return true;
            }
            if (Glob(Name, control.Name))
            {
                return true;
            }
            foreach (var alias in control.Aliases)
            {
                if (Glob(Name, alias))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Case-insensitive match where '*' stands for any run of characters.</summary>
    private static bool Glob(string pattern, string text)
    {
        int p = 0, t = 0, star = -1, mark = 0;
        while (t < text.Length)
        {
            if (p < pattern.Length && pattern[p] == '*')
            {
                star = p++;
                mark = t;
            }
            else if (p < pattern.Length && char.ToLowerInvariant(pattern[p]) == char.ToLowerInvariant(text[t]))
            {
                p++;
                t++;
            }
            else if (star >= 0)
            {
                p = star + 1;
                t = ++mark;
            }
            else
            {
                return false;
            }
        }
        while (p < pattern.Length && pattern[p] == '*')
        {
            p++;
        }
        return p == pattern.Length;
    }
}
