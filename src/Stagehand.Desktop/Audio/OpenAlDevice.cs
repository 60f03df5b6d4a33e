/*
 * Streams blocks of float samples to an OpenAL source through a fixed set of buffers that
 * circulate between a free stack and the source's queue. TryOpen loads the library and creates the
 * device and context; BeginThread then makes the context current and creates the source and
 * buffers. After that the caller alternates FreeBlocks, which reclaims played buffers, with
 * Submit, which fills and queues one. EndThread releases what BeginThread made and must run on the
 * same thread, before Dispose destroys the context and closes the device.
 */
using System.Runtime.InteropServices;
using Stagehand.Audio;

namespace Stagehand.Desktop.Audio;

/// <summary>
/// The sound card through OpenAL Soft (the library MonoGame ships), driven directly: one streaming source fed a few
/// small buffers from our own audio thread. MonoGame's dynamic sound instance is refilled from the game thread only,
/// which ties sound to the frame rate; this keeps the whole device on the output thread, with its own context made
/// current only there, so it does not disturb anything else that uses OpenAL.
/// </summary>
internal sealed unsafe class OpenAlDevice : IAudioDevice
{
    /// <summary>
    /// Bounds the queued sound: 4 buffers of 480 frames hold at most 1,920 frames. More buffers
    /// survive longer stalls but add delay.
    /// </summary>
    private const int BufferCount = 4;
    private const int AlFormatStereo16 = 0x1103;
    /// <summary>
    /// Valid only where AL_EXT_FLOAT32 is present, which BeginThread checks before Submit uses it.
    /// </summary>
    private const int AlFormatStereoFloat32 = 0x10011;
    private const int AlSourceState = 0x1010;
    private const int AlPlaying = 0x1012;
    private const int AlBuffersProcessed = 0x1016;
    private const int AlcFrequency = 0x1007;

    private readonly uint[] _buffers = new uint[BufferCount];
    /// <summary>
    /// Buffers that are not in the source's queue. Only these may be refilled, as OpenAL rejects
    /// new data for a queued buffer.
    /// </summary>
    private readonly Stack<uint> _free = new(BufferCount);
    /// <summary>
    /// Scratch space for the 16-bit conversion, reused by each Submit; it stays empty when the
    /// device takes floats.
    /// </summary>
    private short[] _pcm16 = [];
    private OpenAl? _al;
    private nint _device;
    private nint _context;
    private uint _source;
    private bool _float32;
    private bool _threadLocalContext;

    public int BlockFrames => 480;

    /// <summary>
    /// On failure the error says why and no device or context is left open. On success the context
    /// exists but is not yet current on any thread.
    /// </summary>
    public bool TryOpen(out string? error)
    {
        _al = OpenAl.Load(out error);
        if (_al is null)
        {
            return false;
        }
        var al = _al;
        // A null name asks for the system's default output device.
        _device = al.AlcOpenDevice(null);
        if (_device == 0)
        {
            error = "OpenAL found no output device";
            return false;
        }
        // The attribute list is key and value pairs ended by a zero; this one asks the device to
        // mix at our sample rate.
        int* attributes = stackalloc int[] { AlcFrequency, AudioFormat.SampleRate, 0 };
        _context = al.AlcCreateContext(_device, attributes);
        if (_context == 0)
        {
            error = "OpenAL could not create a context on the output device";
            // Closed and zeroed here so that a later Dispose does not close the same handle again.
            al.AlcCloseDevice(_device);
            _device = 0;
            return false;
        }
        // Both tests are needed: the library may export the function while the device does not
        // announce the extension.
        _threadLocalContext = al.AlcSetThreadContext != null && AlcExtension("ALC_EXT_thread_local_context");
        error = null;
        return true;
    }

    public void BeginThread()
    {
        var al = _al!;
        // Comes first because the al calls below, including the extension query, act on the
        // current context.
        MakeCurrent(_context);
        _float32 = AlExtension("AL_EXT_FLOAT32");
        if (!_float32)
        {
            _pcm16 = new short[BlockFrames * AudioFormat.Channels];
        }
        fixed (uint* source = &_source)
        {
            al.AlGenSources(1, source);
        }
        fixed (uint* buffers = _buffers)
        {
            al.AlGenBuffers(BufferCount, buffers);
        }
        // One check covers both calls above, since OpenAL keeps the first error until it is read.
        if (al.AlGetError() != 0)
        {
            throw new InvalidOperationException("OpenAL could not create its source and buffers");
        }
        _free.Clear();
        foreach (var b in _buffers)
        {
            _free.Push(b);
        }
    }

    /// <summary>
    /// Moves the buffers the source has finished with back to the free stack and returns how many
    /// can be submitted now, from 0 to BufferCount.
    /// </summary>
    public int FreeBlocks()
    {
        var al = _al!;
        int processed;
        al.AlGetSourcei(_source, AlBuffersProcessed, &processed);
        for (int i = 0; i < processed; i++)
        {
            uint buffer;
            al.AlSourceUnqueueBuffers(_source, 1, &buffer);
            _free.Push(buffer);
        }
        return _free.Count;
    }

    /// <summary>
    /// Call only when FreeBlocks has reported at least one free buffer; Pop throws on an empty
    /// stack. A block must not exceed BlockFrames frames, the size of the 16-bit scratch array.
    /// </summary>
    public void Submit(ReadOnlySpan<float> block)
    {
        var al = _al!;
        uint buffer = _free.Pop();
        if (_float32)
        {
            // Pinning for the length of the call is enough, because alBufferData copies the
            // samples.
            fixed (float* data = block)
            {
                al.AlBufferData(buffer, AlFormatStereoFloat32, data, block.Length * sizeof(float), AudioFormat.SampleRate);
            }
        }
        else
        {
            for (int i = 0; i < block.Length; i++)
            {
                // Clamped first, as a louder sample would not fit a short. 1 becomes 32767, -1
                // becomes -32767 and 0.5 becomes 16383.
                _pcm16[i] = (short)(Math.Clamp(block[i], -1f, 1f) * short.MaxValue);
            }
            fixed (short* data = _pcm16)
            {
                // The size comes from the block and not the array, so a short block does not play
                // samples left from an earlier one.
                al.AlBufferData(buffer, AlFormatStereo16, data, block.Length * sizeof(short), AudioFormat.SampleRate);
            }
        }
        al.AlSourceQueueBuffers(_source, 1, &buffer);
        int state;
        // Read after queueing, so a source that has to be started already has this buffer to play.
        al.AlGetSourcei(_source, AlSourceState, &state);
        // Starts playback, and restarts it after an underrun (the source stops when it runs dry).
        if (state != AlPlaying)
        {
            al.AlSourcePlay(_source);
        }
        int error = al.AlGetError();
        if (error != 0)
        {
            throw new InvalidOperationException($"OpenAL error 0x{error:X} while queueing sound");
        }
    }

    public void EndThread()
    {
        var al = _al;
        // A zero source means BeginThread created none or this has already run, so there is
        // nothing to release.
        if (al is null || _source == 0)
        {
            return;
        }
        // Stopping marks the queued buffers as processed, which lets FreeBlocks unqueue them all.
        // Buffers still attached to a source cannot be deleted.
        al.AlSourceStop(_source);
        FreeBlocks();
        fixed (uint* source = &_source)
        {
            al.AlDeleteSources(1, source);
        }
        fixed (uint* buffers = _buffers)
        {
            al.AlDeleteBuffers(BufferCount, buffers);
        }
        _source = 0;
        // Releases the context from this thread, so that Dispose can destroy it from another.
        MakeCurrent(0);
    }

    /// <summary>
    /// Destroys the context before closing the device, because a device with live contexts cannot
    /// be closed. Zeroed handles and the null table make a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        var al = _al;
        if (al is null)
        {
            return;
        }
        if (_context != 0)
        {
            // Without thread-local contexts the current context is shared by the whole process, so
            // it can be cleared from this thread.
            if (!_threadLocalContext)
            {
                al.AlcMakeContextCurrent(0);
            }
            al.AlcDestroyContext(_context);
            _context = 0;
        }
        if (_device != 0)
        {
            al.AlcCloseDevice(_device);
            _device = 0;
        }
        _al = null;
    }

    /// <summary>
    /// Zero detaches the current context. The thread-local form affects the calling thread only;
    /// the other changes it for the whole process.
    /// </summary>
    private void MakeCurrent(nint context)
    {
        if (_threadLocalContext)
        {
            _al!.AlcSetThreadContext(context);
        }
        else
        {
            _al!.AlcMakeContextCurrent(context);
        }
    }

    private bool AlcExtension(string name)
    {
        // The native side reads up to a zero byte, which GetBytes does not add by itself.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return _al!.AlcIsExtensionPresent(_device, p) != 0;
        }
    }

    /// <summary>
    /// Asks the current context, so it is only meaningful after MakeCurrent; AlcExtension asks the
    /// device and needs no context.
    /// </summary>
    private bool AlExtension(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return _al!.AlIsExtensionPresent(p) != 0;
        }
    }

    /// <summary>The OpenAL entry points, looked up by hand so no import resolver is installed on the assembly.</summary>
    private sealed class OpenAl
    {
        /// <summary>
        /// Each signature must match the C function exactly in parameter order and width, since the
        /// casts in Load are not checked by the compiler or the runtime.
        /// </summary>
        public delegate* unmanaged<byte*, nint> AlcOpenDevice;
        public delegate* unmanaged<nint, byte> AlcCloseDevice;
        public delegate* unmanaged<nint, int*, nint> AlcCreateContext;
        public delegate* unmanaged<nint, void> AlcDestroyContext;
        public delegate* unmanaged<nint, byte> AlcMakeContextCurrent;
        /// <summary>Null where the library has no thread-local contexts.</summary>
        public delegate* unmanaged<nint, byte> AlcSetThreadContext;
        public delegate* unmanaged<nint, byte*, byte> AlcIsExtensionPresent;
        public delegate* unmanaged<byte*, byte> AlIsExtensionPresent;
        public delegate* unmanaged<int> AlGetError;
        public delegate* unmanaged<int, uint*, void> AlGenSources;
        public delegate* unmanaged<int, uint*, void> AlDeleteSources;
        public delegate* unmanaged<int, uint*, void> AlGenBuffers;
        public delegate* unmanaged<int, uint*, void> AlDeleteBuffers;
        public delegate* unmanaged<uint, int, void*, int, int, void> AlBufferData;
        public delegate* unmanaged<uint, int, uint*, void> AlSourceQueueBuffers;
        public delegate* unmanaged<uint, int, uint*, void> AlSourceUnqueueBuffers;
        public delegate* unmanaged<uint, int, int*, void> AlGetSourcei;
        public delegate* unmanaged<uint, void> AlSourcePlay;
        public delegate* unmanaged<uint, void> AlSourceStop;

        /// <summary>
        /// Kept for the life of the process and shared by later loads. It stays zero when no name
        /// could be loaded, so the next call searches again.
        /// </summary>
        private static nint _library;

        public static OpenAl? Load(out string? error)
        {
            if (_library == 0)
            {
                // Tried in order, and the first name that loads wins; they cover the different
                // file names used across platforms.
                foreach (var name in new[] { "openal", "libopenal.so.1", "libopenal.so", "libopenal.1.dylib", "soft_oal" })
                {
                    if (NativeLibrary.TryLoad(name, typeof(OpenAlDevice).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out _library))
                    {
                        break;
                    }
                }
                if (_library == 0)
                {
                    error = "the OpenAL library was not found";
                    return null;
                }
            }
            try
            {
                // alcSetThreadContext is the one optional function and becomes null when absent. A
                // missing export among the others throws, and the catch below turns that into the
                // error text.
                var al = new OpenAl
                {
                    AlcOpenDevice = (delegate* unmanaged<byte*, nint>)Export("alcOpenDevice"),
                    AlcCloseDevice = (delegate* unmanaged<nint, byte>)Export("alcCloseDevice"),
                    AlcCreateContext = (delegate* unmanaged<nint, int*, nint>)Export("alcCreateContext"),
                    AlcDestroyContext = (delegate* unmanaged<nint, void>)Export("alcDestroyContext"),
                    AlcMakeContextCurrent = (delegate* unmanaged<nint, byte>)Export("alcMakeContextCurrent"),
                    AlcSetThreadContext = NativeLibrary.TryGetExport(_library, "alcSetThreadContext", out var setThread) ? (delegate* unmanaged<nint, byte>)setThread : null,
                    AlcIsExtensionPresent = (delegate* unmanaged<nint, byte*, byte>)Export("alcIsExtensionPresent"),
                    AlIsExtensionPresent = (delegate* unmanaged<byte*, byte>)Export("alIsExtensionPresent"),
                    AlGetError = (delegate* unmanaged<int>)Export("alGetError"),
                    AlGenSources = (delegate* unmanaged<int, uint*, void>)Export("alGenSources"),
                    AlDeleteSources = (delegate* unmanaged<int, uint*, void>)Export("alDeleteSources"),
                    AlGenBuffers = (delegate* unmanaged<int, uint*, void>)Export("alGenBuffers"),
                    AlDeleteBuffers = (delegate* unmanaged<int, uint*, void>)Export("alDeleteBuffers"),
                    AlBufferData = (delegate* unmanaged<uint, int, void*, int, int, void>)Export("alBufferData"),
                    AlSourceQueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)Export("alSourceQueueBuffers"),
                    AlSourceUnqueueBuffers = (delegate* unmanaged<uint, int, uint*, void>)Export("alSourceUnqueueBuffers"),
                    AlGetSourcei = (delegate* unmanaged<uint, int, int*, void>)Export("alGetSourcei"),
                    AlSourcePlay = (delegate* unmanaged<uint, void>)Export("alSourcePlay"),
                    AlSourceStop = (delegate* unmanaged<uint, void>)Export("alSourceStop"),
                };
                error = null;
                return al;
            }
            catch (EntryPointNotFoundException e)
            {
                error = $"the OpenAL library lacks a function ({e.Message})";
                return null;
            }
        }

        /// <summary>
        /// Throws EntryPointNotFoundException when the name is missing, which Load relies on. The
        /// library must be loaded first.
        /// </summary>
        private static nint Export(string name) => NativeLibrary.GetExport(_library, name);
    }
}
