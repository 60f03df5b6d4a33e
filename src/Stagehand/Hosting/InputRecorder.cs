using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>Writes what the devices did as an input script that <see cref="ScriptedInputPlayer"/> plays back.</summary>
public sealed class InputRecorder
{
    private readonly List<ScriptCommand> _commands = [];
    private readonly HashSet<Key> _keys = [];
    private bool _pressed;
    private Vector2 _position;

    public IReadOnlyList<ScriptCommand> Commands => _commands;

    /// <summary>
    /// Compares the devices with the last frame and notes every change (moves only while pressed). A move is measured
    /// from the last point written, so a slow drag of less than a pixel a frame still leaves its way in the script.
    /// </summary>
    public void Observe(double time, DeviceSnapshot devices)
    {
        var position = devices.MousePosition;
        bool pressed = devices.MouseLeft;
        var at = new ScriptTarget(Round(position), null);
        if (pressed && !_pressed)
        {
            _commands.Add(new ScriptCommand(time, ScriptVerb.Press, at));
            _position = position;
        }
        else if (pressed && Vector2.DistanceSquared(position, _position) >= 1f)
        {
            _commands.Add(new ScriptCommand(time, ScriptVerb.Move, at));
            _position = position;
        }
        else if (!pressed && _pressed)
        {
            _commands.Add(new ScriptCommand(time, ScriptVerb.Release, at));
        }
        _pressed = pressed;

        foreach (var key in devices.KeysDown)
        {
            if (_keys.Add(key))
            {
                _commands.Add(new ScriptCommand(time, ScriptVerb.KeyDown, Key: key));
            }
        }
        foreach (var key in _keys.ToArray())
        {
            if (!devices.KeysDown.Contains(key))
            {
                _keys.Remove(key);
                _commands.Add(new ScriptCommand(time, ScriptVerb.KeyUp, Key: key));
            }
        }
    }

    public string ToScript()
    {
        var lines = new List<string> { "# Recorded input: times in seconds from the start, screen pixels with the origin bottom-left." };
        lines.AddRange(_commands.Select(InputScript.Format));
        return string.Join('\n', lines) + "\n";
    }

    private static Vector2 Round(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
