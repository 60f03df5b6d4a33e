using System.Numerics;
using Stagehand.Cameras;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.UI;

namespace Stagehand.Rendering;

/// <summary>
/// The runtime's picture. Once per frame (step 10, headless too) it builds <see cref="DrawList"/>: the cameras by
/// depth, each drawing its sprites; then the screen-space canvases by sorting order; then the immediate-mode pass.
/// It owns the rasterised images (sprites at the size shown, text) packed into atlas pages, loads sprites (SVG,
/// PNG) and fonts (TTF, OTF) as content, and tells scripted input where objects are drawn.
/// </summary>
public sealed class RenderSystem : IDisposable
{
    private readonly Runtime _runtime;
    private readonly TextureAtlas _atlas;
    private readonly SpriteRasterCache _sprites;
    private readonly DrawContext _context;
    private readonly SpritePass _spritePass = new();
    private readonly ImmediateDrawing _immediate = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<CameraBrain> _brains = [];
    private readonly List<SpriteSource> _sources = [];
    private readonly List<Font> _fonts = [];
    private readonly List<IImmediateDrawer> _drawers = [];
    private readonly List<Video.VideoPlayer> _videos = [];
    private (Camera Camera, int Index)[] _cameraOrder = new (Camera, int)[4];
    private (Canvas Canvas, int Index)[] _canvasOrder = new (Canvas, int)[8];
    private long _liveStamp;
    private Font? _defaultFont;
    private bool _defaultFontLooked;

    internal RenderSystem(Runtime runtime)
    {
        _runtime = runtime;
        _atlas = new TextureAtlas();
        _sprites = new SpriteRasterCache(_atlas);
        _context = new DrawContext(DrawList, _atlas, _sprites);
        _context.UseDefaultFont(() => DefaultFont);
        var content = runtime.Content;
        content.RegisterAssetKind(new AssetKind(typeof(Sprite), [".svg", ".png"],
            (store, file, assetPath, errors) => SpriteLoader.Load(store, file, assetPath, errors, _sources.Add)));
        content.RegisterAssetKind(new AssetKind(typeof(Font), [".ttf", ".otf"], LoadFont));
    }

    /// <summary>The list this frame builds from the scene.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// A hand-filled list shown instead of <see cref="DrawList"/> while set (development patterns that check the
    /// window without the sprite and UI passes); whoever sets it clears it when it leaves.
    /// </summary>
    public DrawList? ReplacementList { get; set; }

    /// <summary>What the current frame shows; the host draws it after step 10.</summary>
    public DrawList FrameList => ReplacementList ?? DrawList;

    /// <summary>Frames built so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The first enabled camera marked as a main camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsMainCamera)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The atlas pages' textures, for tests and statistics.</summary>
    public IEnumerable<Texture> AtlasTextures => _atlas.Pages.Select(p => p.Texture);

    /// <summary>How many sprite rasters have been made (each is a Skia rasterisation).</summary>
    public int SpriteRasterCount => _sprites.RasterCount;

    /// <summary>
    /// The font for text that names none: the first "-Regular" font under <c>Fonts/</c> (else the first font there).
    /// </summary>
    public Font? DefaultFont
    {
        get
        {
            if (!_defaultFontLooked)
            {
                _defaultFontLooked = true;
                _defaultFont = FindDefaultFont();
            }
            return _defaultFont;
        }
    }

    internal TextureAtlas Atlas => _atlas;

    internal long NextLiveStamp() => ++_liveStamp;

    /// <summary>Builds this frame's draw list (frame step 10).</summary>
    public void BuildDrawList()
    {
        FrameCount++;
        _atlas.BeginFrame(FrameCount);
        DrawList.Clear(_runtime.ScreenWidth, _runtime.ScreenHeight);
        DrawList.ClearColor = Mathematics.Color.Black;

        var time = _runtime.Time;
        for (int i = 0; i < _brains.Count; i++)
        {
            _brains[i].UpdateCamera(_virtualCameras, time.DeltaTime, time.UnscaledDeltaTime);
        }

        _runtime.Video.GetCameraPlayers(_videos);
        int cameraCount = Order(_cameras, ref _cameraOrder);
        _cameraOrder.AsSpan(0, cameraCount).Sort(_cameraDepthOrder);
        for (int i = 0; i < cameraCount; i++)
        {
            _spritePass.Draw(_cameraOrder[i].Camera, _renderers, _videos, _context, firstCamera: i == 0);
            _cameraOrder[i].Camera = null!;
        }
        if (cameraCount == 0)
        {
            // No camera: clips meant for the main view still show, under the canvases.
            foreach (var player in _videos)
            {
                if (player.TargetCamera is null)
                {
                    SpritePass.DrawVideo(player, _context);
                }
            }
        }
        _videos.Clear();

        int canvasCount = Order(_canvases, ref _canvasOrder);
        _canvasOrder.AsSpan(0, canvasCount).Sort(_canvasSortingOrder);
        for (int i = 0; i < canvasCount; i++)
        {
            var canvas = _canvasOrder[i].Canvas;
            _canvasOrder[i].Canvas = null!;
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                CanvasPass.Draw(canvas, _context);
            }
        }

        DrawImmediatePass();
        _atlas.EndFrame();
    }

    private static int Order<T>(List<T> items, ref (T, int)[] order)
    {
        if (order.Length < items.Count)
        {
            order = new (T, int)[Math.Max(items.Count, order.Length * 2)];
        }
        for (int i = 0; i < items.Count; i++)
        {
            order[i] = (items[i], i);
        }
        return items.Count;
    }

    // Cached delegates: sorting through an IComparer makes a new delegate every call.
    private static readonly Comparison<(Camera Camera, int Index)> _cameraDepthOrder = (a, b) =>
    {
        int c = a.Camera.Depth.CompareTo(b.Camera.Depth);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private static readonly Comparison<(Canvas Canvas, int Index)> _canvasSortingOrder = (a, b) =>
    {
        int c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Canvas.InstanceId.CompareTo(b.Canvas.InstanceId);
    };

    private void DrawImmediatePass()
    {
        _drawers.Clear();
        var scenes = _runtime.Scenes;
        for (int s = 0; s < scenes.LoadedScenes.Count; s++)
        {
            CollectDrawers(scenes.LoadedScenes[s].RootObjects);
        }
        if (scenes.GetSceneByName(Scenes.SceneRegistry.KeepAliveSceneName) is { } keepAlive)
        {
            CollectDrawers(keepAlive.RootObjects);
        }
        if (_drawers.Count == 0)
        {
            return;
        }
        _context.BeginPass();
        _immediate.Begin(_context);
        foreach (var drawer in _drawers)
        {
            var behaviour = (Behaviour)drawer;
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            _immediate.Reset();
            _context.Source = behaviour.Name;
            try
            {
                drawer.OnImmediateDraw(_immediate);
            }
            catch (Exception e)
            {
                behaviour.ReportException(e, nameof(IImmediateDrawer.OnImmediateDraw));
            }
        }
        _immediate.End();
        _drawers.Clear();
    }

    private void CollectDrawers(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            CollectDrawers(roots[i]);
        }
    }

    private void CollectDrawers(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IImmediateDrawer drawer and Behaviour { IsActiveAndEnabled: true })
            {
                _drawers.Add(drawer);
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectDrawers(t.GetChild(i).GameObject);
        }
    }

    /// <summary>The centre of the object's sprite as the main camera shows it, for scripted input.</summary>
    internal Vector2? LocateSprite(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.GetComponent<SpriteRenderer>() is not { Sprite: not null } renderer || MainCamera is not { } camera)
        {
            return null;
        }
        var centre = renderer.Bounds.Center;
        var screen = camera.WorldToScreenPoint(new Vector3(centre.X, centre.Y, renderer.Transform.Position.Z));
        return new Vector2(screen.X, screen.Y);
    }

    private object? LoadFont(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        var font = Font.Load(content, file, assetPath, errors);
        if (font is not null)
        {
            _fonts.Add(font);
        }
        return font;
    }

    private Font? FindDefaultFont()
    {
        var content = _runtime.Content;
        var folder = content.FullPath("Fonts/x");
        if (folder is null || Path.GetDirectoryName(folder) is not { } dir || !Directory.Exists(dir))
        {
            return null;
        }
        var files = Directory.EnumerateFiles(dir)
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
        var chosen = files.FirstOrDefault(f => Path.GetFileNameWithoutExtension(f).EndsWith("-Regular", StringComparison.Ordinal)) ?? files.FirstOrDefault();
        if (chosen is null)
        {
            return null;
        }
        var font = content.Load<Font>("Fonts/" + Path.GetFileNameWithoutExtension(chosen));
        if (font is not null)
        {
            Log.Info("UI", $"Text without a font uses {font.AssetPath}.");
        }
        return font;
    }

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(SpriteRenderer renderer) => AddOnce(_renderers, renderer);

    internal void Unregister(SpriteRenderer renderer) => _renderers.Remove(renderer);

    internal void Register(Canvas canvas) => AddOnce(_canvases, canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(VirtualCamera camera) => AddOnce(_virtualCameras, camera);

    internal void Unregister(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Register(CameraBrain brain) => AddOnce(_brains, brain);

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Releases Skia's native memory for the sources and fonts this runtime loaded.</summary>
    public void Dispose()
    {
        foreach (var source in _sources)
        {
            source.Dispose();
        }
        _sources.Clear();
        foreach (var font in _fonts)
        {
            font.Dispose();
        }
        _fonts.Clear();
    }
}
