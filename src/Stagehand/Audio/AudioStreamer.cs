namespace Stagehand.Audio;

/// <summary>
/// Keeps every playing stream decoded ahead of the mixer. With a sound device it runs on its own thread; without one
/// (headless runs, tests) whoever pulls the mix fills the streams first, so the result does not depend on timing.
/// </summary>
internal sealed class AudioStreamer : IDisposable
{
    private readonly object _lock = new();
    private readonly List<AudioStream> _streams = [];
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private volatile bool _stopping;

    public void Add(AudioStream stream)
    {
        lock (_lock)
        {
            _streams.Add(stream);
        }
        _wake.Set();
    }

    /// <summary>Stops feeding the stream and closes its file.</summary>
    public void Remove(AudioStream stream)
    {
        lock (_lock)
        {
            _streams.Remove(stream);
            stream.Dispose();
        }
    }

    /// <summary>Fills every stream now, on the calling thread.</summary>
    public void FillAll()
    {
        lock (_lock)
        {
            foreach (var s in _streams)
            {
                s.Fill();
            }
        }
    }

    public void StartThread()
    {
        if (_thread is not null)
        {
            return;
        }
        _stopping = false;
        _thread = new Thread(Run) { IsBackground = true, Name = "Stagehand audio streams", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public void StopThread()
    {
        var thread = _thread;
        if (thread is null)
        {
            return;
        }
        _stopping = true;
        _wake.Set();
        thread.Join();
        _thread = null;
    }

    private void Run()
    {
        while (!_stopping)
        {
            FillAll();
            // A quarter of the ring plays in ~0.3 s; waking every 20 ms keeps it comfortably full.
            _wake.WaitOne(20);
        }
    }

    public void Dispose()
    {
        StopThread();
        lock (_lock)
        {
            foreach (var s in _streams)
            {
                s.Dispose();
            }
            _streams.Clear();
        }
        _wake.Dispose();
    }
}
