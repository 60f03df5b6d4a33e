using System.Numerics;
using Stagehand.Input;

namespace Stagehand.Hosting;

/// <summary>
/// Runs a runtime without a window or sound device: fixed frame time, a virtual screen, and pointer and key input
/// written into the same device snapshot the window host fills, the same way. Deterministic: no wall-clock reads.
/// </summary>
public sealed class HeadlessHost : IHost
{
    private readonly FrameLoop _loop;
    private readonly DeviceSnapshot _devices = new();
    private ScriptedInputPlayer? _script;

    public HeadlessHost(Runtime runtime, double frameSeconds = 1.0 / 60.0)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        _loop = new FrameLoop(runtime, this);
        _devices.MousePosition = new Vector2(runtime.ScreenWidth / 2f, runtime.ScreenHeight / 2f);
    }

    public Runtime Runtime { get; }

    public double FrameSeconds { get; set; }

    /// <summary>Whether frames build their draw list (see <see cref="FrameLoop.BuildsDrawList"/>); on by default.</summary>
    public bool BuildsDrawList
    {
        get => _loop.BuildsDrawList;
        set => _loop.BuildsDrawList = value;
    }

    /// <summary>What the host will hand the next frame; tests may change it directly.</summary>
    public DeviceSnapshot Devices => _devices;

    /// <summary>Links the game asked to open, in order (nothing is opened headless).</summary>
    public List<Uri> OpenedUrls { get; } = [];

    /// <summary>Frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Called at the draw step of every frame (tests inspect what would be drawn here).</summary>
    public event Action<Runtime>? Presented;

    /// <summary>Seconds since the first frame, in host time.</summary>
    public double Now => Runtime.Time.RealtimeSinceStartup;

    public void PlayScript(IEnumerable<ScriptCommand> commands) => _script = new ScriptedInputPlayer(commands);

    public bool ScriptFinished => _script?.IsFinished ?? true;

    public void RunFrame()
    {
        _script?.Update(Now + FrameSeconds, _devices, Runtime);
        _loop.RunFrame(FrameSeconds, _devices);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Runtime.Application.IsQuitRequested; i++)
        {
            RunFrame();
        }
    }

    public void RunSeconds(double seconds)
    {
        // Long runs would overflow an int count of frames; go in int-sized chunks.
        double frames = Math.Ceiling(seconds / FrameSeconds - 1e-9);
        if (!double.IsFinite(frames) || frames <= 0)
        {
            return;
        }
        for (double left = frames; left > 0 && !Runtime.Application.IsQuitRequested; left -= int.MaxValue)
        {
            RunFrames((int)Math.Min(left, int.MaxValue));
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false if the cap is hit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (Runtime.Application.IsQuitRequested)
            {
                return false;
            }
            RunFrame();
        }
        return condition();
    }

    // The pointer and key helpers write changes the way the window's event queue does, so several in one frame
    // are all seen, one press or release of each button per frame.

    public void PointerPress(Vector2 screenPoint)
    {
        _devices.MoveMouse(screenPoint);
        _devices.SetMouseButton(MouseButton.Left, true);
    }

    public void PointerMove(Vector2 screenPoint) => _devices.MoveMouse(screenPoint);

    public void PointerRelease(Vector2 screenPoint)
    {
        _devices.MoveMouse(screenPoint);
        _devices.SetMouseButton(MouseButton.Left, false);
    }

    public void PointerRelease() => _devices.SetMouseButton(MouseButton.Left, false);

    /// <summary>Press, hold for a few frames, release: the edges land in separate frames.</summary>
    public void Tap(Vector2 screenPoint, int holdFrames = 6)
    {
        PointerPress(screenPoint);
        RunFrames(holdFrames);
        PointerRelease(screenPoint);
        RunFrame();
    }

    public void KeyDown(Key key) => _devices.SetKey(key, true);

    public void KeyUp(Key key) => _devices.SetKey(key, false);

    /// <summary>Press a key for one frame and release it the next.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        RunFrame();
        KeyUp(key);
        RunFrame();
    }

    void IHost.Present(Runtime runtime)
    {
        PresentedFrames++;
        Presented?.Invoke(runtime);
    }

    bool IHost.OpenUrl(Uri uri)
    {
        OpenedUrls.Add(uri);
        return true;
    }
}
