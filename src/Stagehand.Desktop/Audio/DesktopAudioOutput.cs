using Stagehand.Audio;

namespace Stagehand.Desktop.Audio;

/// <summary>
/// Plays the runtime's mix on the computer's sound device. The window creates one at start and disposes it at exit:
/// <code>
/// _audioOutput = new DesktopAudioOutput(runtime.Audio); _audioOutput.Start();
/// _audioOutput.Dispose();
/// </code>
/// The device is tried once per process: where there is none, <see cref="Start"/> returns false, the failure is
/// logged once, and the game runs silent with every sound still timed by the frames.
/// </summary>
public sealed class DesktopAudioOutput : IDisposable
{
    private static bool _deviceFailedInThisProcess;

    private readonly AudioOutputPump _pump;

    public DesktopAudioOutput(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        _pump = new AudioOutputPump(audio, new OpenAlDevice());
    }

    public bool IsRunning => _pump.IsRunning;

    /// <summary>Why there is no sound, when there is none.</summary>
    public string? Failure => _pump.Failure;

    public bool Start()
    {
        if (_deviceFailedInThisProcess)
        {
            return false;
        }
        bool started = _pump.Start();
        if (!started)
        {
            _deviceFailedInThisProcess = true;
        }
        return started;
    }

    public void Stop() => _pump.Stop();

    public void Dispose() => _pump.Dispose();
}
