using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Stagehand.Diagnostics;

namespace Stagehand.Desktop.Input;

/// <summary>
/// The window's input events, straight from the SDL library MonoGame ships. MonoGame's own device states are read
/// once a frame, so a click or key tap between two frames is lost, and its mouse buttons are the desktop's (a click
/// in another window on top of the game counts); SDL's event queue has every press and release, in order, for this
/// window only. MonoGame empties that queue itself before each frame, so an event watch copies each event out as SDL
/// queues it. The library is opened by its name, which the dynamic loader resolves to the copy MonoGame already
/// loaded: the same SDL that pumps the window's events.
/// </summary>
internal sealed unsafe class SdlInput : IInputEventSource, IDisposable
{
    private const uint InitVideo = 0x20;
    private const uint WindowInputFocus = 0x200;
    private const int DirectTouchDevice = 1;

    private readonly delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void> _delEventWatch;
    private readonly delegate* unmanaged<nint, uint> _getWindowFlags;
    private readonly delegate* unmanaged<long, int> _getTouchDeviceType;
    private readonly delegate* unmanaged<int*, int*, uint> _getMouseState;
    private readonly delegate* unmanaged<nint> _getMouseFocus;
    private readonly nint _window;
    private readonly object _lock = new();
    private readonly Dictionary<long, bool> _directTouch = [];
    private readonly List<SdlEvent> _queued = [];
    private GCHandle _self;

    private SdlInput(nint library, nint window)
    {
        _window = window;
        var addEventWatch = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)NativeLibrary.GetExport(library, "SDL_AddEventWatch");
        _delEventWatch = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)NativeLibrary.GetExport(library, "SDL_DelEventWatch");
        _getWindowFlags = (delegate* unmanaged<nint, uint>)NativeLibrary.GetExport(library, "SDL_GetWindowFlags");
        _getMouseState = (delegate* unmanaged<int*, int*, uint>)NativeLibrary.GetExport(library, "SDL_GetMouseState");
        _getMouseFocus = (delegate* unmanaged<nint>)NativeLibrary.GetExport(library, "SDL_GetMouseFocus");
        var getWindowId = (delegate* unmanaged<nint, uint>)NativeLibrary.GetExport(library, "SDL_GetWindowID");
        _getTouchDeviceType = NativeLibrary.TryGetExport(library, "SDL_GetTouchDeviceType", out var type)
            ? (delegate* unmanaged<long, int>)type
            : null;
        WindowId = getWindowId(window);
        _self = GCHandle.Alloc(this);
        addEventWatch(&Watch, GCHandle.ToIntPtr(_self));
    }

    public uint WindowId { get; }

    public bool HasFocus => (_getWindowFlags(_window) & WindowInputFocus) != 0;

    /// <summary>
    /// Starts copying the events of <paramref name="window"/> (MonoGame's SDL window handle); null, with a log line,
    /// when SDL cannot be reached, and input then falls back to MonoGame's once-a-frame states.
    /// </summary>
    public static SdlInput? TryOpen(nint window)
    {
        try
        {
            nint library = OpenLibrary();
            var wasInit = (delegate* unmanaged<uint, uint>)NativeLibrary.GetExport(library, "SDL_WasInit");
            if ((wasInit(InitVideo) & InitVideo) == 0)
            {
                // A second copy of SDL that nobody initialised: it would never see an event.
                Log.Warning("Input", "The SDL library found is not the one driving the window; clicks and key taps shorter than a frame may be missed.");
                return null;
            }
            // SDL would also turn the first finger into mouse events; touches are read as touches instead.
            var setHint = (delegate* unmanaged<byte*, byte*, int>)NativeLibrary.GetExport(library, "SDL_SetHint");
            fixed (byte* name = "SDL_TOUCH_MOUSE_EVENTS\0"u8, value = "0\0"u8)
            {
                setHint(name, value);
            }
            return new SdlInput(library, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Input", $"SDL's input events are out of reach ({e.Message}); clicks and key taps shorter than a frame may be missed.");
            return null;
        }
    }

    public void Drain(List<SdlEvent> into)
    {
        into.Clear();
        lock (_lock)
        {
            into.AddRange(_queued);
            _queued.Clear();
        }
    }

    public bool IsTouchScreen(long device)
    {
        if (!_directTouch.TryGetValue(device, out bool direct))
        {
            direct = _getTouchDeviceType is null || _getTouchDeviceType(device) == DirectTouchDevice;
            _directTouch[device] = direct;
        }
        return direct;
    }

    public (int X, int Y)? MouseInWindow()
    {
        if (_getMouseFocus() != _window)
        {
            return null;
        }
        int x, y;
        _getMouseState(&x, &y);
        return (x, y);
    }

    public void Dispose()
    {
        if (_self.IsAllocated)
        {
            _delEventWatch(&Watch, GCHandle.ToIntPtr(_self));
            _self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watch(nint self, byte* e)
    {
        // SDL calls this wherever an event is queued (the main thread's pump, and possibly SDL's own threads), and
        // an exception must not cross back into native code.
        try
        {
            if (SdlEvent.TryRead(e, out var read) && GCHandle.FromIntPtr(self).Target is SdlInput input)
            {
                lock (input._lock)
                {
                    input._queued.Add(read);
                }
            }
        }
        catch (Exception)
        {
        }
        return 1;
    }

    private static nint OpenLibrary()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (NativeLibrary.TryLoad(name, out nint handle))
        {
            return handle;
        }
        // Where MonoGame looks for it when the loader's search path does not cover the app's runtimes folder.
        string rid = RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        string beside = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name);
        return NativeLibrary.Load(File.Exists(beside) ? beside : name);
    }
}
