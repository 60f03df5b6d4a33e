using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>
/// Plays an input script into the host's device snapshot, so scripted input reaches the game through the same
/// path as a real mouse and keyboard. A button or key changes at most once per frame, so every press and release
/// is seen by the game as its own edge.
/// <para>
/// The script drives one pointer, as one hand does: a tap or a drag holds it from its press to its release, and a
/// pointer command that comes due meanwhile waits for the release and then starts, so gestures written to overlap
/// play one after the other (a later tap keeps its own hold, a later drag its own duration). Keys are independent
/// of the pointer and of each other.
/// </para>
/// </summary>
public sealed class ScriptedInputPlayer
{
    private enum KeyEdge
    {
        Down,
        Up,
    }

    private readonly record struct KeyStep(double Time, Key Key, KeyEdge Edge);

    private enum Phase
    {
        /// <summary>Pressed this frame; the press frame stays exactly on the start point.</summary>
        Pressed,

        /// <summary>Held: a tap waits out its hold, a drag follows its line.</summary>
        Held,

        /// <summary>A drag rests one frame over its end before it lets go, so drop targets see the pointer arrive.</summary>
        AtTarget,
    }

    /// <summary>A tap or a drag that has the pointer, timed from when it really started.</summary>
    private sealed class Gesture(ScriptVerb verb, double start, Vector2 from, Vector2 to, double duration)
    {
        public ScriptVerb Verb { get; } = verb;

        public double Start { get; } = start;

        public Vector2 From { get; } = from;

        public Vector2 To { get; } = to;

        /// <summary>The hold of a tap, the travel of a drag.</summary>
        public double Duration { get; } = duration;

        public Phase Phase { get; set; } = Phase.Pressed;
    }

    private readonly List<ScriptCommand> _commands;
    private readonly List<KeyStep> _keySteps = [];
    private readonly HashSet<Key> _keysChanged = [];
    private readonly Queue<ScriptCommand> _pointerWaiting = new();
    private Gesture? _gesture;
    private int _next;
    private double _lastNow = double.NegativeInfinity;

    public ScriptedInputPlayer(IEnumerable<ScriptCommand> commands)
    {
        _commands = [.. commands.OrderBy(c => c.Time)];
    }

    public bool IsFinished => _next >= _commands.Count && _keySteps.Count == 0 && _pointerWaiting.Count == 0 && _gesture is null;

    /// <summary>Time of the last thing the script does, as written (gestures that had to wait end later).</summary>
    public double EndTime => _commands.Count == 0 ? 0 : _commands.Max(c => c.Time + Math.Max(c.Duration, c.Verb == ScriptVerb.Tap ? InputScript.TapHoldSeconds : 0));

    /// <summary>Applies everything due by <paramref name="now"/> (seconds since start) to <paramref name="devices"/>.</summary>
    public void Update(double now, DeviceSnapshot devices, Runtime runtime)
    {
        double previous = _lastNow;
        _lastNow = now;
        while (_next < _commands.Count && _commands[_next].Time <= now)
        {
            var c = _commands[_next++];
            if (c.Verb is ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp)
            {
                AddKeySteps(c);
            }
            else
            {
                _pointerWaiting.Enqueue(c);
            }
        }
        ApplyKeys(now, devices);
        bool edge = AdvanceGesture(now, devices);
        while (!edge && _gesture is null && _pointerWaiting.TryPeek(out var waiting))
        {
            if (waiting.Verb is ScriptVerb.Tap or ScriptVerb.Drag or ScriptVerb.Press && !devices.MouseLeft && runtime.Input.Pointers.Mouse.Pressed)
            {
                // The input still holds the last press for its second frame: a press now would merge into it.
                break;
            }
            // A command that could not start when it came due starts now; one due in this frame starts on its own time.
            double start = waiting.Time > previous ? waiting.Time : now;
            edge = StartPointer(_pointerWaiting.Dequeue(), start, devices, runtime);
        }
    }

    private void AddKeySteps(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Key:
                AddKey(new KeyStep(c.Time, c.Key, KeyEdge.Down));
                AddKey(new KeyStep(c.Time + 1.0 / 60.0, c.Key, KeyEdge.Up));
                break;
            case ScriptVerb.KeyDown:
                AddKey(new KeyStep(c.Time, c.Key, KeyEdge.Down));
                break;
            default:
                AddKey(new KeyStep(c.Time, c.Key, KeyEdge.Up));
                break;
        }
    }

    private void AddKey(KeyStep step)
    {
        int index = _keySteps.Count;
        while (index > 0 && _keySteps[index - 1].Time > step.Time)
        {
            index--;
        }
        _keySteps.Insert(index, step);
    }

    /// <summary>Key steps that are due, one edge per key per frame; a key's later steps wait behind its first.</summary>
    private void ApplyKeys(double now, DeviceSnapshot devices)
    {
        var changed = _keysChanged;
        changed.Clear();
        for (int i = 0; i < _keySteps.Count && _keySteps[i].Time <= now;)
        {
            var step = _keySteps[i];
            if (!changed.Add(step.Key))
            {
                i++;
                continue;
            }
            if (step.Edge == KeyEdge.Down)
            {
                devices.KeysDown.Add(step.Key);
            }
            else
            {
                devices.KeysDown.Remove(step.Key);
            }
            _keySteps.RemoveAt(i);
        }
    }

    /// <summary>Moves the gesture that holds the pointer along; true when the button changed this frame.</summary>
    private bool AdvanceGesture(double now, DeviceSnapshot devices)
    {
        var g = _gesture;
        if (g is null)
        {
            return false;
        }
        if (g.Verb == ScriptVerb.Tap)
        {
            if (g.Phase == Phase.Pressed)
            {
                g.Phase = Phase.Held;
            }
            if (now + 1e-9 < g.Start + g.Duration)
            {
                return false;
            }
            return Release(g.From, devices);
        }
        switch (g.Phase)
        {
            case Phase.AtTarget:
                return Release(g.To, devices);
            default:
                g.Phase = Phase.Held;
                double t = g.Duration <= 0 ? 1 : Math.Clamp((now - g.Start) / g.Duration, 0, 1);
                devices.MousePosition = Vector2.Lerp(g.From, g.To, (float)t);
                if (t >= 1)
                {
                    g.Phase = Phase.AtTarget;
                }
                return false;
        }
    }

    private bool Release(Vector2 at, DeviceSnapshot devices)
    {
        devices.MousePosition = at;
        devices.MouseLeft = false;
        _gesture = null;
        return true;
    }

    /// <summary>Starts a pointer command at <paramref name="start"/>; true when it changed the button this frame.</summary>
    private bool StartPointer(ScriptCommand c, double start, DeviceSnapshot devices, Runtime runtime)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Tap when Resolve(c.From, c, runtime) is { } p:
                Press(p, devices);
                _gesture = new Gesture(ScriptVerb.Tap, start, p, p, InputScript.TapHoldSeconds);
                return true;
            case ScriptVerb.Drag when Resolve(c.From, c, runtime) is { } from && Resolve(c.To, c, runtime) is { } to:
                Press(from, devices);
                _gesture = new Gesture(ScriptVerb.Drag, start, from, to, c.Duration);
                return true;
            case ScriptVerb.Press when Resolve(c.From, c, runtime) is { } p:
                Press(p, devices);
                return true;
            case ScriptVerb.Move when Resolve(c.From, c, runtime) is { } p:
                devices.MousePosition = p;
                return false;
            case ScriptVerb.Release:
                if ((c.From is null ? devices.MousePosition : Resolve(c.From, c, runtime)) is { } at)
                {
                    devices.MousePosition = at;
                    devices.MouseLeft = false;
                    return true;
                }
                return false;
            default:
                // A target that is not on screen was logged; the command is skipped.
                return false;
        }
    }

    private static void Press(Vector2 at, DeviceSnapshot devices)
    {
        devices.MousePosition = at;
        devices.MouseLeft = true;
    }

    private static Vector2? Resolve(ScriptTarget? target, ScriptCommand c, Runtime runtime)
    {
        if (target is null)
        {
            return null;
        }
        if (target.Value.Point is { } point)
        {
            return point;
        }
        var go = runtime.Scenes.Find(target.Value.ObjectName!);
        var located = go is null ? null : runtime.LocateOnScreen(go);
        if (located is null)
        {
            Log.Error("Input", $"Scripted input line {c.Line}: no object '@{target.Value.ObjectName}' is on screen; the command is skipped.");
        }
        return located;
    }
}
