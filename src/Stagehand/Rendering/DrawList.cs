using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Everything one frame shows, in drawing order, built once per frame by the runtime (headless too, so tests can
/// ask what the player would see). The host clears to <see cref="ClearColor"/> and draws <see cref="Commands"/>
/// in order; it never decides what is visible.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public Color ClearColor { get; set; } = Color.Black;

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _commands[index];

    public void Clear(int width, int height)
    {
        Width = width;
        Height = height;
        // Drop texture references so a finished video's frames can be collected.
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        _commands[Count++] = command;
    }
}
