using System.Numerics;
using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Rendering;

/// <summary>
/// The runtime's picture. Once per frame (step 10, headless too) it builds <see cref="DrawList"/>: the cameras by
/// depth, each drawing its sprites and then its <see cref="CameraOverlay"/>; then the <see cref="ScreenOverlay"/>
/// (the canvases); then the immediate-mode pass. Building reads the scene and changes none of it: only the atlas,
/// its own cache of rasterised images (sprites at the size shown, text), learns what this picture used. It loads
/// sprites (SVG, PNG) as content.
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
    private readonly List<SpriteSource> _sources = [];
    private readonly List<IImmediateDrawer> _drawers = [];
    private (Camera Camera, int Index)[] _cameraOrder = new (Camera, int)[4];
    private int _pictureCount;

    internal RenderSystem(Runtime runtime)
    {
        _runtime = runtime;
        _atlas = new TextureAtlas();
        _sprites = new SpriteRasterCache(_atlas);
        _context = new DrawContext(DrawList, _atlas, _sprites);
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(Sprite), [".svg", ".png"],
            (store, file, assetPath, errors) => SpriteLoader.Load(store, file, assetPath, errors, _sources.Add)));
    }

    /// <summary>What is drawn over each camera's sprites (the clips shown on a camera); the runtime sets it.</summary>
    internal ICameraOverlay? CameraOverlay { get; set; }

    /// <summary>What is drawn over every camera, in screen space (the canvases); the runtime sets it.</summary>
    internal IScreenOverlay? ScreenOverlay { get; set; }

    /// <summary>The list this frame builds from the scene.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>
    /// A hand-filled list shown instead of <see cref="DrawList"/> while set (development patterns that check the
    /// window without the sprite and UI passes); whoever sets it clears it when it leaves.
    /// </summary>
    public DrawList? ReplacementList { get; set; }

    /// <summary>What the current frame shows; the host draws it after step 10.</summary>
    public DrawList FrameList => ReplacementList ?? DrawList;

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
    /// Builds this frame's draw list (frame step 10). It only reads the scene: the camera rig and the canvases'
    /// layouts have settled in step 9, so building twice gives the same list.
    /// </summary>
    public void BuildDrawList()
    {
        // The atlas stamps what each picture uses, to let go of rasters no picture has used for a while.
        _atlas.BeginFrame(++_pictureCount);
        DrawList.Clear(_runtime.ScreenWidth, _runtime.ScreenHeight);
        DrawList.ClearColor = Mathematics.Color.Black;

        int cameraCount = Order(_cameras, ref _cameraOrder);
        _cameraOrder.AsSpan(0, cameraCount).Sort(_cameraDepthOrder);
        for (int i = 0; i < cameraCount; i++)
        {
            var camera = _cameraOrder[i].Camera;
            _cameraOrder[i].Camera = null!;
            _spritePass.Draw(camera, _renderers, _context, firstCamera: i == 0);
            CameraOverlay?.DrawOver(camera, _context);
        }
        if (cameraCount == 0)
        {
            // No camera: what is meant for the main view still shows, under the canvases.
            CameraOverlay?.DrawOver(null, _context);
        }
        ScreenOverlay?.DrawOverCameras(_context);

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

    internal void Register(Camera camera) => AddOnce(_cameras, camera);

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    internal void Register(SpriteRenderer renderer) => AddOnce(_renderers, renderer);

    internal void Unregister(SpriteRenderer renderer) => _renderers.Remove(renderer);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Releases Skia's native memory for the sprite sources this runtime loaded.</summary>
    public void Dispose()
    {
        foreach (var source in _sources)
        {
            source.Dispose();
        }
        _sources.Clear();
    }
}
