using Stagehand.Diagnostics;

namespace Stagehand.Audio;

/// <summary>
/// Feeds a sound device from the mixer on a thread of its own, a few blocks ahead (low latency, and a slow frame on the
/// main thread does not starve the device). The device is tried once: without one, the game runs silent, says so
/// once, and frames go on mixing into nothing so every sound still starts and ends on time.
/// </summary>
public sealed class AudioOutputPump : IDisposable
{
    private readonly AudioSystem _audio;
    private readonly IAudioDevice _device;
    private Thread? _thread;
    private volatile bool _stopping;
    private volatile string? _failure;
    private bool _tried;
    private bool _opened;

    public AudioOutputPump(AudioSystem audio, IAudioDevice device)
    {
        _audio = audio;
        _device = device;
    }

    public bool IsRunning => _thread is not null && _failure is null;

    /// <summary>Why the device stopped or never started, when it did.</summary>
    public string? Failure => _failure;

    /// <summary>Opens the device (the first time only) and starts pulling the mix. False when there is no device.</summary>
    public bool Start()
    {
        if (_thread is not null)
        {
            return true;
        }
        if (!_tried)
        {
            _tried = true;
            string? error;
            try
            {
                _opened = _device.TryOpen(out error);
            }
            catch (Exception e)
            {
                _opened = false;
                error = e.Message;
            }
            if (!_opened)
            {
                _failure = error ?? "no sound device";
                Log.WarningOnce("audio.nodevice", "Audio", $"No sound device ({_failure}); the game runs without sound.");
                return false;
            }
        }
        if (!_opened)
        {
            return false;
        }
        _stopping = false;
        _audio.ConnectOutput(this);
        _thread = new Thread(Run) { IsBackground = true, Name = "Stagehand audio output", Priority = ThreadPriority.Highest };
        _thread.Start();
        return true;
    }

    /// <summary>Stops pulling; the mix goes back to the frames. Safe to call when not running.</summary>
    public void Stop()
    {
        var thread = _thread;
        if (thread is null)
        {
            return;
        }
        _stopping = true;
        thread.Join();
        _thread = null;
        _audio.DisconnectOutput();
    }

    /// <summary>Called by the audio system each frame: a device that failed on its thread is let go on the main thread.</summary>
    internal void CheckHealth()
    {
        if (_failure is { } failure && _thread is not null)
        {
            Log.ErrorOnce("audio.devicelost", "Audio", $"The sound device stopped ({failure}); the game goes on without sound.");
            Stop();
        }
    }

    private void Run()
    {
        var block = new float[_device.BlockFrames * AudioFormat.Channels];
        try
        {
            _device.BeginThread();
            while (!_stopping)
            {
                for (int free = _device.FreeBlocks(); free > 0 && !_stopping; free--)
                {
                    _audio.Mixer.Read(block);
                    _device.Submit(block);
                }
                // A block is 10 ms; waking every 2 ms keeps the queue topped up without spinning.
                Thread.Sleep(2);
            }
        }
        catch (Exception e)
        {
            _failure = e.Message;
        }
        finally
        {
            try
            {
                _device.EndThread();
            }
            catch (Exception e)
            {
                _failure ??= e.Message;
            }
        }
    }

    public void Dispose()
    {
        Stop();
        _device.Dispose();
    }
}
