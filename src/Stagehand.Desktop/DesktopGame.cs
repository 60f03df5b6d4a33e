using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stagehand.Desktop.Input;
using Stagehand.Desktop.Rendering;
using Stagehand.Diagnostics;
using Stagehand.Hosting;
using Stagehand.Input;
using Stagehand.Rendering;

namespace Stagehand.Desktop;

/// <summary>
/// The MonoGame game behind <see cref="DesktopHost"/>. Each MonoGame tick runs exactly one platform frame from
/// <see cref="Update"/> (MonoGame's own fixed step is off: it would run several updates per draw when behind); the
/// frame's draw step calls <see cref="Present"/>, which draws into the back buffer, and MonoGame presents it after.
/// </summary>
internal sealed class DesktopGame : Game
{
    /// <summary>The frame time of a <c>--frames</c> run, which steps a fixed delta so it plays the same every time.</summary>
    public const double FixedFrameSeconds = 1.0 / 60.0;

    private readonly Runtime _runtime;
    private readonly LaunchOptions _options;
    private readonly FrameLoop _loop;
    private readonly Func<Runtime, DrawList?> _drawListSource;
    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowModes _modes;
    private readonly FramePacing _pacing = new();
    private readonly FrameTimings _timings = new();
    private readonly DeviceSnapshot _devices = new();
    private readonly Stopwatch _clock = new();
    private readonly Func<LaunchFailure, FailureScreen> _failureScreenMaker;
    private FailureScreen? _failureScreen;
    private int _failureFrames;
    private bool _failureEscape;
    private DrawListRenderer? _renderer;
    private DeviceReader? _reader;
    private ScriptedInputPlayer? _script;
    private DrawList? _lastList;
    private double _lastFrameStart = double.NaN;
    private double _drawSeconds;
    private double _logicSeconds;
    private long _allocatedAtStart;
    private bool _framePending;
    private bool _screenshotTaken;
    private bool _exiting;
    private Point _windowedPosition;

    public DesktopGame(Runtime runtime, LaunchOptions options, FrameLoop loop, Func<Runtime, DrawList?> drawListSource, string title,
        Func<LaunchFailure, FailureScreen> failureScreenMaker)
    {
        _failureScreenMaker = failureScreenMaker;
        _runtime = runtime;
        _options = options;
        _loop = loop;
        _drawListSource = drawListSource;
        _modes = new WindowModes(runtime.ScreenWidth, runtime.ScreenHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = runtime.ScreenWidth,
            PreferredBackBufferHeight = runtime.ScreenHeight,
            // Stencil masks need the stencil bits: plain Depth24 has none and masked pictures come out black.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            PreferMultiSampling = false,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = FramePacing.WantsVSync(runtime.Application.VSyncCount),
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = title;
    }

    /// <summary>What the window shows instead of the game when the run could not start; null otherwise.</summary>
    public FailureScreen? FailureScreen => _failureScreen;

    /// <summary>Set once the first scene is loaded; null when the run could not start.</summary>
    public LaunchSession? Session { get; private set; }

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += OnClientSizeChanged;
        _renderer = new DrawListRenderer(GraphicsDevice);
        _reader = new DeviceReader(SdlInput.TryOpen(Window.Handle));
        if (_options.Fullscreen)
        {
            ToggleFullscreen();
        }
        SyncScreenSize();
        Session = LaunchSession.Begin(_runtime, _options, out int exitCode, out var failure);
        if (Session is null)
        {
            ExitCode = exitCode;
            if (failure is null)
            {
                RequestExit();
                return;
            }
            // The player sees why, in the window, until they close it; the exit code still says it failed.
            _failureScreen = _failureScreenMaker(failure);
            // The window's own key events: a tap of Escape shorter than a frame still counts.
            Window.KeyDown += (_, e) => _failureEscape |= e.Key == Microsoft.Xna.Framework.Input.Keys.Escape;
            _clock.Start();
            return;
        }
        if (Session.Script is { } script)
        {
            _script = new ScriptedInputPlayer(script);
        }
        _clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_failureScreen is not null && !_exiting)
        {
            UpdateFailureScreen();
            return;
        }
        if (Session is null || _exiting)
        {
            return;
        }
        var app = _runtime.Application;
        FramePacing.Wait(_pacing.WaitBeforeFrame(_clock.Elapsed.TotalSeconds, FramePacing.FrameInterval(app.VSyncCount, app.TargetFrameRate)), _clock);
        double start = _clock.Elapsed.TotalSeconds;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        double delta = _options.Frames is not null || double.IsNaN(_lastFrameStart) ? FixedFrameSeconds : start - _lastFrameStart;
        _lastFrameStart = start;

        ReadDevices();
        SyncScreenSize();
        app.SetFocus(IsActive);
        _script?.Update(_runtime.Time.RealtimeSinceStartup + delta, _devices, _runtime);

        _drawSeconds = 0;
        _loop.RunFrame(delta, _devices);
        _logicSeconds = _clock.Elapsed.TotalSeconds - start - _drawSeconds;

        if (Session.IsOver)
        {
            RequestExit();
        }
        ApplyVSync();
        _modes.EndFrame();
    }

    /// <summary>The frame's draw step: draws this frame's list into the back buffer.</summary>
    public void Present()
    {
        if (_renderer is null || Session is null)
        {
            return;
        }
        double start = _clock.Elapsed.TotalSeconds;
        var pp = GraphicsDevice.PresentationParameters;
        _lastList = _drawListSource(_runtime);
        DrawList(_lastList, pp.BackBufferWidth, pp.BackBufferHeight);
        _framePending = true;
        Session.ObserveFrame();
        if (Session.IsOver)
        {
            // The last frame of the run is in the back buffer now, before it is presented.
            TakeScreenshot();
        }
        _drawSeconds = _clock.Elapsed.TotalSeconds - start;
    }

    /// <summary>The failure screen's frame: drawn at the window's size; Escape, the close button, <c>--frames</c> or <c>--seconds</c> end it.</summary>
    private void UpdateFailureScreen()
    {
        // A still picture: a few frames a second keep Escape and resizing prompt without spinning a core.
        FramePacing.Wait(_pacing.WaitBeforeFrame(_clock.Elapsed.TotalSeconds, FramePacing.FrameInterval(0, 30)), _clock);
        _failureFrames++;
        // The devices are read as in play (so F11 and Alt+Enter still switch the window); only Escape counts here.
        ReadDevices();
        bool escape = _failureEscape || _devices.KeysDown.Contains(Key.Escape);
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0)
        {
            _lastList = _failureScreen!.Draw(pp.BackBufferWidth, pp.BackBufferHeight);
            _renderer!.Draw(_lastList, pp.BackBufferWidth, pp.BackBufferHeight, _failureFrames);
            _framePending = true;
        }
        bool over = escape || _options.Frames is { } frames && _failureFrames >= frames
            || _options.Seconds is { } seconds && _clock.Elapsed.TotalSeconds >= seconds;
        if (over)
        {
            TakeScreenshot();
            RequestExit();
        }
        _modes.EndFrame();
    }

    private void DrawList(DrawList? list, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            // Minimised: there is nothing to draw into.
            return;
        }
        if (list is null)
        {
            GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, Color.Black, 1f, 0);
            return;
        }
        _renderer!.Draw(list, width, height, _runtime.Time.FrameCount);
    }

    protected override bool BeginDraw() => _framePending && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        // Everything was drawn at the frame's draw step; MonoGame presents it after this.
    }

    protected override void EndDraw()
    {
        double start = _clock.Elapsed.TotalSeconds;
        base.EndDraw();
        _framePending = false;
        _timings.Add(_logicSeconds, _drawSeconds, _clock.Elapsed.TotalSeconds - start, GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if ((Session is not null || _failureScreen is not null) && !_screenshotTaken && _options.ScreenshotFile is not null && _renderer is not null)
        {
            // Closed from outside (the window's close button): draw the last frame again to save it.
            var pp = GraphicsDevice.PresentationParameters;
            DrawList(_lastList, pp.BackBufferWidth, pp.BackBufferHeight);
            TakeScreenshot();
        }
        if (Session is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            Log.Info("Desktop", $"Frame cost: {_timings.Summary(pp.BackBufferWidth, pp.BackBufferHeight)}; last frame {_lastList?.Count ?? 0} quads in {_renderer?.LastBatchCount ?? 0} draw calls, {_renderer?.Textures.Count ?? 0} textures on the GPU");
        }
        base.OnExiting(sender, args);
    }

    private void TakeScreenshot()
    {
        if (_options.ScreenshotFile is not { } path || _screenshotTaken)
        {
            return;
        }
        _screenshotTaken = true;
        try
        {
            Screenshot.SaveBackBuffer(GraphicsDevice, path);
            Log.Info("Desktop", $"Saved the last frame to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot write the screenshot {path}: {e.Message}");
            Log.Error("Desktop", $"The screenshot could not be written to {path}: {e.Message}");
            ExitCode = 1;
        }
    }

    private void RequestExit()
    {
        if (!_exiting)
        {
            _exiting = true;
            Exit();
        }
    }

    private void ReadDevices()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        // A script owns the devices for the whole run, as headless, so what it holds at its end stays held and a
        // replay does not depend on where the real mouse is. The window's own shortcuts are still read.
        int toggles = _reader!.Read(_devices, writeDevices: _script is null, new Point(bounds.Width, bounds.Height),
            new Point(pp.BackBufferWidth, pp.BackBufferHeight), IsActive);
        for (int i = 0; i < toggles; i++)
        {
            ToggleFullscreen();
        }
    }

    /// <remarks>
    /// Fullscreen is a borderless window over the whole display, also flagged fullscreen for the window manager.
    /// The flag alone is not enough: without a window manager (Xvfb, some kiosks) nobody resizes the window, while
    /// MonoGame already reports the display's size, so the picture would be drawn larger than the window.
    /// </remarks>
    private void ToggleFullscreen()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var (width, height) = _modes.Toggle(display.Width, display.Height);
        if (_modes.IsFullscreen)
        {
            _windowedPosition = Window.Position;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            ApplyWindow(width, height, fullscreen: false);
            ApplyWindow(width, height, fullscreen: true);
        }
        else
        {
            ApplyWindow(width, height, fullscreen: false);
            Window.IsBorderless = false;
            ApplyWindow(width, height, fullscreen: false);
            Window.Position = _windowedPosition;
        }
        Log.Info("Desktop", _modes.IsFullscreen ? $"Fullscreen at {width}x{height}." : $"Windowed at {width}x{height}.");
    }

    private void ApplyWindow(int width, int height, bool fullscreen)
    {
        _graphics.IsFullScreen = fullscreen;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (_modes.OnResized(bounds.Width, bounds.Height))
        {
            // Later device changes (a vsync switch) re-apply the preferred size: keep it at what the user chose.
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
        }
    }

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _runtime.ScreenWidth || pp.BackBufferHeight != _runtime.ScreenHeight)
        {
            _runtime.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    private void ApplyVSync()
    {
        bool vsync = FramePacing.WantsVSync(_runtime.Application.VSyncCount);
        if (_graphics.SynchronizeWithVerticalRetrace != vsync)
        {
            _graphics.SynchronizeWithVerticalRetrace = vsync;
            _graphics.ApplyChanges();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _renderer = null;
            // Before MonoGame shuts SDL down: the event watch must not outlive it.
            _reader?.Dispose();
            _reader = null;
            _failureScreen?.Dispose();
        }
        base.Dispose(disposing);
    }
}
