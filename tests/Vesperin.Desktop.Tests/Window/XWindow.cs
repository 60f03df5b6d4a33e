using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// The game's window on its X display, seen and handled from outside as a player and a window manager would: real
/// mouse, key and resize events (xdotool), what the window shows right now and its size (Xlib), and a close request
/// (the window manager's WM_DELETE_WINDOW message, so the game ends as if its close button was pressed).
/// </summary>
internal sealed class XWindow : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const int ZPixmap = 2;
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    // Xlib's default error handler ends the process; a window that goes away while it is read must only fail the read.
    private static readonly ErrorHandler _ignoreErrors = static (_, _) => 0;

    private readonly string _display;
    private readonly nint _connection;

    private XWindow(string display, ulong id)
    {
        _display = display;
        Id = id;
        XSetErrorHandler(_ignoreErrors);
        _connection = XOpenDisplay(display);
        Assert.True(_connection != 0, $"cannot open the X display {display}");
    }

    public ulong Id { get; }

    /// <summary>Waits until the game's window is mapped on <paramref name="game"/>'s display, and finds it.</summary>
    public static XWindow Of(RunningGame game, string title = "Vesperin")
    {
        string display = game.Display ?? throw new InvalidOperationException("the game was started without a display of the test's choosing");
        string? id = null;
        game.WaitUntil(() =>
        {
            var found = Xdotool(display, "search", "--onlyvisible", "--name", "^" + title + "$");
            id = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return id is not null;
        }, "its window to show");
        return new XWindow(display, ulong.Parse(id!, CultureInfo.InvariantCulture));
    }

    /// <summary>The window's size now, as the X server has it.</summary>
    public (int Width, int Height) Size =>
        XGetGeometry(_connection, Id, out _, out _, out _, out uint width, out uint height, out _, out _) != 0 ? ((int)width, (int)height) : (0, 0);

    /// <summary>What the window shows now, or null while it cannot be read (being resized, unmapped).</summary>
    public Picture? Capture()
    {
        var (width, height) = Size;
        if (width == 0 || height == 0)
        {
            return null;
        }
        nint image = XGetImage(_connection, Id, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == 0)
        {
            return null;
        }
        try
        {
            // XImage: width, height at 0 and 4, data at 16, bytes_per_line at 44, bits_per_pixel at 48 (64-bit Xlib).
            int imageWidth = Marshal.ReadInt32(image, 0), imageHeight = Marshal.ReadInt32(image, 4);
            nint data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44), bitsPerPixel = Marshal.ReadInt32(image, 48);
            if (bitsPerPixel != 32)
            {
                return null;
            }
            var pixels = new byte[imageWidth * imageHeight * 4];
            for (int row = 0; row < imageHeight; row++)
            {
                Marshal.Copy(data + row * stride, pixels, row * imageWidth * 4, imageWidth * 4);
            }
            return Picture.FromBgrx(imageWidth, imageHeight, pixels);
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>Waits until the window, at <paramref name="size"/>, shows what <paramref name="shows"/> accepts.</summary>
    public void WaitUntilShows(RunningGame game, (int Width, int Height) size, Func<Picture, bool> shows, string what) =>
        game.WaitUntil(() => Size == size && Capture() is { } picture && (picture.Width, picture.Height) == size && shows(picture),
            $"the window to show {what} at {size.Width}x{size.Height}");

    public void Resize(int width, int height) => Run("windowsize", Text(Id), Text(width), Text(height));

    /// <summary>Moves the real pointer to a pixel of the window, counted from its top-left.</summary>
    public void MoveMouse(int x, int y) => Run("mousemove", "--window", Text(Id), Text(x), Text(y));

    public void MouseDown() => Run("mousedown", "1");

    public void MouseUp() => Run("mouseup", "1");

    /// <summary>Presses a key into the window, which is given the keyboard first: with no window manager nobody else does.</summary>
    public void KeyDown(string key)
    {
        Run("windowfocus", Text(Id));
        Run("keydown", key);
    }

    public void KeyUp(string key) => Run("keyup", key);

    /// <summary>Asks the game to close, as a window manager does for the close button.</summary>
    public void Close()
    {
        nint protocols = XInternAtom(_connection, "WM_PROTOCOLS", 0);
        nint delete = XInternAtom(_connection, "WM_DELETE_WINDOW", 0);
        nint message = Marshal.AllocHGlobal(XEventSize);
        try
        {
            Marshal.Copy(new byte[XEventSize], 0, message, XEventSize);
            // XClientMessageEvent: type at 0, window at 32, message_type at 40, format at 48, data.l[0] at 56.
            Marshal.WriteInt32(message, 0, ClientMessage);
            Marshal.WriteInt64(message, 32, (long)Id);
            Marshal.WriteInt64(message, 40, protocols);
            Marshal.WriteInt32(message, 48, 32);
            Marshal.WriteInt64(message, 56, delete);
            Assert.True(XSendEvent(_connection, Id, 0, 0, message) != 0, "the close request could not be sent");
            XFlush(_connection);
        }
        finally
        {
            Marshal.FreeHGlobal(message);
        }
    }

    public void Dispose() => XCloseDisplay(_connection);

    private void Run(params string[] arguments) => Xdotool(_display, arguments);

    private static string Text(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(string display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("XAUTHORITY");
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(RunningGame.StuckAfter), $"xdotool {string.Join(' ', arguments)} did not finish");
        return output.Result;
    }

    private static void XDestroyImage(nint image)
    {
        // A macro in Xlib: the image's own destroy function, the second of its function table at 88.
        var destroy = Marshal.GetDelegateForFunctionPointer<DestroyImage>(Marshal.ReadIntPtr(image, 96));
        destroy(image);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DestroyImage(nint image);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(nint display, nint error);

    [DllImport(Xlib)]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Xlib)]
    private static extern nint XSetErrorHandler(ErrorHandler handler);

    [DllImport(Xlib)]
    private static extern int XGetGeometry(nint display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport(Xlib)]
    private static extern nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(Xlib)]
    private static extern nint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport(Xlib)]
    private static extern int XSendEvent(nint display, ulong window, int propagate, long eventMask, nint message);

    [DllImport(Xlib)]
    private static extern int XFlush(nint display);
}
