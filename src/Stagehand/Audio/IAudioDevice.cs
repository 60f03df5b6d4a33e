namespace Stagehand.Audio;

/// <summary>
/// A sound device that takes blocks of the mix (48 kHz interleaved float stereo). <see cref="TryOpen"/> runs once, on
/// the thread that starts the output; every other call runs on the output's own thread, between
/// <see cref="BeginThread"/> and <see cref="EndThread"/>.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Frames per block the device is fed.</summary>
    int BlockFrames { get; }

    /// <summary>Opens the device. False, with the reason, when there is none (no hardware, no driver, no library).</summary>
    bool TryOpen(out string? error);

    void BeginThread();

    /// <summary>How many blocks the device can take right now.</summary>
    int FreeBlocks();

    /// <summary>Queues one block (<see cref="BlockFrames"/> frames) and keeps playback going.</summary>
    void Submit(ReadOnlySpan<float> block);

    void EndThread();
}
