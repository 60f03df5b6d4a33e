using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>
/// Plays an input script into the host's device snapshot, so scripted input reaches the game through the same
/// path as a real mouse and keyboard. A button or key changes at most once per frame, so every press and release
/// is seen by the game as its own edge.
/// </summary>
public sealed class ScriptedInputPlayer
{
    private enum Kind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        DragPress,
        DragRelease,
    }

    private readonly record struct Step(double Time, Kind Kind, Vector2 Position, Key Key);

    private enum DragPhase
    {
        Waiting,
        Held,
        AtTarget,
    }

    /// <summary>
    /// A drag: pressed on its start in one frame, moved along the line in the frames after, held over its end for
    /// at least one frame, released there in a later one — as a hand would, so drop targets see the pointer arrive.
    /// </summary>
    private sealed class DragPath(double start, double duration, Vector2 from, Vector2 to)
    {
        public double Start { get; } = start;

        public double Duration { get; } = duration;

        public Vector2 From { get; } = from;

        public Vector2 To { get; } = to;

        public DragPhase Phase { get; set; }
    }

    private readonly List<ScriptCommand> _commands;
    private readonly List<Step> _steps = [];
    private readonly HashSet<Key> _keysChanged = [];
    private DragPath? _drag;
    private int _next;

    public ScriptedInputPlayer(IEnumerable<ScriptCommand> commands)
    {
        _commands = [.. commands.OrderBy(c => c.Time)];
    }

    public bool IsFinished => _next >= _commands.Count && _steps.Count == 0 && _drag is null;

    /// <summary>Time of the last thing the script does.</summary>
    public double EndTime => _commands.Count == 0 ? 0 : _commands.Max(c => c.Time + Math.Max(c.Duration, c.Verb == ScriptVerb.Tap ? InputScript.TapHoldSeconds : 0));

    /// <summary>Applies everything due by <paramref name="now"/> (seconds since start) to <paramref name="devices"/>.</summary>
    public void Update(double now, DeviceSnapshot devices, Runtime runtime)
    {
        while (_next < _commands.Count && _commands[_next].Time <= now)
        {
            Expand(_commands[_next++], devices, runtime);
        }
        bool pointerChanged = false;
        bool dragPressedNow = false;
        var keysChanged = _keysChanged;
        keysChanged.Clear();
        int i = 0;
        while (i < _steps.Count && _steps[i].Time <= now)
        {
            var step = _steps[i];
            bool isPointerEdge = step.Kind is Kind.PointerDown or Kind.PointerUp or Kind.DragPress or Kind.DragRelease;
            bool isKeyEdge = step.Kind is Kind.KeyDown or Kind.KeyUp;
            if (isPointerEdge && pointerChanged || isKeyEdge && keysChanged.Contains(step.Key)
                || step.Kind == Kind.DragRelease && _drag is { Phase: not DragPhase.AtTarget }
                || step.Kind is Kind.PointerDown or Kind.DragPress && !devices.MouseLeft && runtime.Input.Pointers.Mouse.Pressed)
            {
                // The second edge of a button within one frame waits for the next frame, a drag lets go only after
                // a frame held over its end, and a press waits while the input still holds the last one for its
                // second frame (it would merge into it); later steps wait behind it so the script keeps its order.
                break;
            }
            switch (step.Kind)
            {
                case Kind.PointerDown or Kind.PointerUp or Kind.DragPress or Kind.DragRelease:
                    devices.MousePosition = step.Position;
                    devices.MouseLeft = step.Kind is Kind.PointerDown or Kind.DragPress;
                    pointerChanged = true;
                    if (step.Kind == Kind.DragPress && _drag is not null)
                    {
                        _drag.Phase = DragPhase.Held;
                        dragPressedNow = true;
                    }
                    else if (step.Kind == Kind.DragRelease)
                    {
                        _drag = null;
                    }
                    break;
                case Kind.PointerMove:
                    devices.MousePosition = step.Position;
                    break;
                case Kind.KeyDown:
                    devices.KeysDown.Add(step.Key);
                    keysChanged.Add(step.Key);
                    break;
                case Kind.KeyUp:
                    devices.KeysDown.Remove(step.Key);
                    keysChanged.Add(step.Key);
                    break;
            }
            i++;
        }
        _steps.RemoveRange(0, i);
        // The press frame stays exactly on the start point; the path is followed from the next frame on.
        if (_drag is { Phase: DragPhase.Held } drag && !dragPressedNow && devices.MouseLeft)
        {
            double t = drag.Duration <= 0 ? 1 : Math.Clamp((now - drag.Start) / drag.Duration, 0, 1);
            devices.MousePosition = Vector2.Lerp(drag.From, drag.To, (float)t);
            if (t >= 1)
            {
                drag.Phase = DragPhase.AtTarget;
            }
        }
    }

    private void Expand(ScriptCommand c, DeviceSnapshot devices, Runtime runtime)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Tap when Resolve(c.From, c, runtime) is { } p:
                Add(new Step(c.Time, Kind.PointerDown, p, Key.None));
                Add(new Step(c.Time + InputScript.TapHoldSeconds, Kind.PointerUp, p, Key.None));
                break;
            case ScriptVerb.Press when Resolve(c.From, c, runtime) is { } p:
                Add(new Step(c.Time, Kind.PointerDown, p, Key.None));
                break;
            case ScriptVerb.Move when Resolve(c.From, c, runtime) is { } p:
                Add(new Step(c.Time, Kind.PointerMove, p, Key.None));
                break;
            case ScriptVerb.Release:
                var at = c.From is null ? devices.MousePosition : Resolve(c.From, c, runtime);
                if (at is { } r)
                {
                    Add(new Step(c.Time, Kind.PointerUp, r, Key.None));
                }
                break;
            case ScriptVerb.Drag:
                if (Resolve(c.From, c, runtime) is { } from && Resolve(c.To, c, runtime) is { } to)
                {
                    Add(new Step(c.Time, Kind.DragPress, from, Key.None));
                    Add(new Step(c.Time + c.Duration, Kind.DragRelease, to, Key.None));
                    _drag = new DragPath(c.Time, c.Duration, from, to);
                }
                break;
            case ScriptVerb.Key:
                Add(new Step(c.Time, Kind.KeyDown, default, c.Key));
                Add(new Step(c.Time + 1.0 / 60.0, Kind.KeyUp, default, c.Key));
                break;
            case ScriptVerb.KeyDown:
                Add(new Step(c.Time, Kind.KeyDown, default, c.Key));
                break;
            case ScriptVerb.KeyUp:
                Add(new Step(c.Time, Kind.KeyUp, default, c.Key));
                break;
        }
    }

    private void Add(Step step)
    {
        int index = _steps.Count;
        while (index > 0 && _steps[index - 1].Time > step.Time)
        {
            index--;
        }
        _steps.Insert(index, step);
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
