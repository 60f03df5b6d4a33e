namespace Stagehand.Desktop;

/// <summary>
/// How frames are paced from the application's settings. Vertical sync wins over a target frame rate, as players
/// expect of the vsync option: the display paces the frames and the target is ignored. Without vsync, a positive
/// target frame rate is kept by waiting before each frame; otherwise frames run as fast as they can.
/// </summary>
internal sealed class FramePacing
{
    private double? _deadline;

    public static bool WantsVSync(int vSyncCount) => vSyncCount > 0;

    /// <summary>Seconds between frames, or null when nothing but the frame's own cost (or vsync) paces it.</summary>
    public static double? FrameInterval(int vSyncCount, int targetFrameRate) =>
        vSyncCount <= 0 && targetFrameRate > 0 ? 1.0 / targetFrameRate : null;

    /// <summary>
    /// Seconds to wait before starting the frame that is due at <paramref name="now"/>. Frames keep a steady
    /// cadence; after falling more than a frame behind the cadence restarts instead of rushing to catch up.
    /// </summary>
    public double WaitBeforeFrame(double now, double? interval)
    {
        if (interval is not { } step)
        {
            _deadline = null;
            return 0;
        }
        // A deadline further off than one interval belongs to an older, slower target.
        if (_deadline is not { } due || now > due + step || due - now > step + 1e-6)
        {
            due = now;
        }
        _deadline = due + step;
        return Math.Max(0, due - now);
    }

    /// <summary>Sleeps most of <paramref name="seconds"/> and spins the last millisecond, which sleeping overshoots.</summary>
    public static void Wait(double seconds, System.Diagnostics.Stopwatch clock)
    {
        if (seconds <= 0)
        {
            return;
        }
        double end = clock.Elapsed.TotalSeconds + seconds;
        double sleep = seconds - 0.0015;
        if (sleep > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        while (clock.Elapsed.TotalSeconds < end)
        {
            Thread.Yield();
        }
    }
}
