using System.Runtime.InteropServices;

namespace Stagehand.Desktop;

/// <summary>
/// The few SDL calls the host makes around the window itself: whether SDL found a display to show it on, and a
/// message box for what a player must hear before any window exists. Without a display (no X server, no Wayland
/// compositor) SDL falls back to a driver that draws nowhere, and the game would run unseen.
/// </summary>
internal static unsafe class DisplayCheck
{
    private const uint MessageBoxError = 0x10;

    /// <summary>SDL's drivers that show nothing to anybody.</summary>
    private static readonly string[] _invisibleDrivers = ["offscreen", "dummy", "evdev"];

    /// <summary>Null when the window can be seen, else why not. Call once MonoGame has started SDL's video.</summary>
    public static string? Problem()
    {
        if (Sdl() is not { } library)
        {
            return null;
        }
        string? driver;
        try
        {
            var current = (delegate* unmanaged<byte*>)NativeLibrary.GetExport(library, "SDL_GetCurrentVideoDriver");
            byte* name = current();
            driver = name is null ? null : Marshal.PtrToStringUTF8((nint)name);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        if (driver is null || Array.IndexOf(_invisibleDrivers, driver) < 0)
        {
            return null;
        }
        // Asked for on purpose (frames captured for nobody to watch): that is the user's choice.
        if (string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), driver, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return $"no display to open the window on (SDL fell back to its '{driver}' video driver): set DISPLAY or WAYLAND_DISPLAY, "
            + "run under xvfb-run, or use --headless.";
    }

    /// <summary>An error message box; false when there is no display to show it on (the console has said it anyway).</summary>
    public static bool ShowError(string title, string message)
    {
        if (Sdl() is not { } library)
        {
            return false;
        }
        try
        {
            var show = (delegate* unmanaged<uint, byte*, byte*, nint, int>)NativeLibrary.GetExport(library, "SDL_ShowSimpleMessageBox");
            fixed (byte* t = System.Text.Encoding.UTF8.GetBytes(title + "\0"), m = System.Text.Encoding.UTF8.GetBytes(message + "\0"))
            {
                return show(MessageBoxError, t, m, 0) == 0;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The SDL library MonoGame ships (the copy it has loaded, when it has).</summary>
    private static nint? Sdl()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        try
        {
            return NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out nint library) ? library : null;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
    }
}
