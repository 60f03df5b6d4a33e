using System.Runtime.InteropServices;
using Stagehand.Diagnostics;

namespace Stagehand.Desktop.Input;

/// <summary>
/// Multi-touch read straight from the SDL library MonoGame ships: MonoGame's own touch panel reports nothing on
/// Linux because it drops SDL's finger events, but SDL still keeps the state of every finger, which we poll.
/// The library is opened by its soname, which the dynamic loader resolves to the copy MonoGame already loaded, so
/// this is the same SDL instance that pumps the window's events.
/// </summary>
internal sealed unsafe class SdlTouch
{
    private const string LibraryName = "libSDL2-2.0.so.0";
    private const uint InitVideo = 0x20;
    private const int DirectTouchDevice = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlFinger
    {
        public long Id;
        public float X;
        public float Y;
        public float Pressure;
    }

    private readonly delegate* unmanaged<int> _getNumTouchDevices;
    private readonly delegate* unmanaged<int, long> _getTouchDevice;
    private readonly delegate* unmanaged<long, int> _getTouchDeviceType;
    private readonly delegate* unmanaged<long, int> _getNumTouchFingers;
    private readonly delegate* unmanaged<long, int, SdlFinger*> _getTouchFinger;

    private SdlTouch(nint library)
    {
        _getNumTouchDevices = (delegate* unmanaged<int>)NativeLibrary.GetExport(library, "SDL_GetNumTouchDevices");
        _getTouchDevice = (delegate* unmanaged<int, long>)NativeLibrary.GetExport(library, "SDL_GetTouchDevice");
        _getNumTouchFingers = (delegate* unmanaged<long, int>)NativeLibrary.GetExport(library, "SDL_GetNumTouchFingers");
        _getTouchFinger = (delegate* unmanaged<long, int, SdlFinger*>)NativeLibrary.GetExport(library, "SDL_GetTouchFinger");
        _getTouchDeviceType = NativeLibrary.TryGetExport(library, "SDL_GetTouchDeviceType", out var type)
            ? (delegate* unmanaged<long, int>)type
            : null;
    }

    /// <summary>Opens SDL's touch functions once the window exists; null (and a log line) when that cannot be done.</summary>
    public static SdlTouch? TryOpen()
    {
        try
        {
            nint library = OpenLibrary();
            var wasInit = (delegate* unmanaged<uint, uint>)NativeLibrary.GetExport(library, "SDL_WasInit");
            if ((wasInit(InitVideo) & InitVideo) == 0)
            {
                // A second copy of SDL that nobody initialised: its fingers would always be empty.
                Log.Warning("Input", "Touch input is off: the SDL library found is not the one driving the window.");
                return null;
            }
            // SDL would also turn the first finger into mouse events; touches are read as touches instead.
            var setHint = (delegate* unmanaged<byte*, byte*, int>)NativeLibrary.GetExport(library, "SDL_SetHint");
            fixed (byte* name = "SDL_TOUCH_MOUSE_EVENTS\0"u8, value = "0\0"u8)
            {
                setHint(name, value);
            }
            return new SdlTouch(library);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Input", $"Touch input is off: {e.Message}");
            return null;
        }
    }

    private static nint OpenLibrary()
    {
        if (NativeLibrary.TryLoad(LibraryName, out nint handle))
        {
            return handle;
        }
        // Where MonoGame looks for it when the loader's search path does not cover the app's runtimes folder.
        string rid = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string beside = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", LibraryName);
        return NativeLibrary.Load(File.Exists(beside) ? beside : LibraryName);
    }

    /// <summary>Every finger down on a touch screen (not touch pads, which already drive the pointer).</summary>
    public void Poll(List<RawFinger> fingers)
    {
        fingers.Clear();
        int devices = _getNumTouchDevices();
        for (int d = 0; d < devices; d++)
        {
            long device = _getTouchDevice(d);
            if (device == 0 || _getTouchDeviceType is not null && _getTouchDeviceType(device) != DirectTouchDevice)
            {
                continue;
            }
            int count = _getNumTouchFingers(device);
            for (int i = 0; i < count; i++)
            {
                var finger = _getTouchFinger(device, i);
                if (finger is not null)
                {
                    fingers.Add(new RawFinger(device, finger->Id, finger->X, finger->Y));
                }
            }
        }
    }
}
