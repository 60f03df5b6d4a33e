using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Rendering;
using Stagehand.UI.Events;

namespace Stagehand.UI;

/// <summary>
/// The UI of a runtime between frames: the enabled canvases, event systems and raycasters, the selectables whose
/// canvas groups may change under them, the layouts waiting to be worked out, and the fonts (TTF, OTF) loaded as
/// content. At frame step 5 (after the pointer-on-collider messages) layouts settle and the current event system
/// dispatches the pointer; at the end of step 9 they settle again and every root canvas places its tree; in step 10
/// the canvases are drawn over the cameras by sorting order.
/// </summary>
public sealed class UISystem : IScreenOverlay, IDisposable
{
    // A cached delegate: sorting through an IComparer makes a new delegate every call.
    private static readonly Comparison<Canvas> _sortingOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
    };

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<Font> _fonts = [];
    private readonly List<EventSystem> _eventSystems = [];
    private readonly List<GraphicRaycaster> _raycasters = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<LayoutGroup> _groups = [];
    private readonly List<RectTransform> _dirtyRoots = [];
    private static readonly Comparison<RectTransform> _outerFirst = static (a, b) => Depth(a).CompareTo(Depth(b));

    private bool _rebuilding;
    private Font? _defaultFont;
    private bool _defaultFontLooked;

    internal UISystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(Font), [".ttf", ".otf"], LoadFont));
    }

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

    /// <summary>The first enabled event system: the one that dispatches.</summary>
    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>Enabled raycasters, in the order they were enabled.</summary>
    public IReadOnlyList<GraphicRaycaster> Raycasters => _raycasters;

    /// <summary>Whether a layout is waiting for the next UI step.</summary>
    public bool HasPendingLayout => _dirtyRoots.Count > 0;

    /// <summary>Frame step 5: layouts settle, selectables see their canvas groups, then the pointer is dispatched.</summary>
    internal void DispatchPointerEvents()
    {
        RebuildLayouts();
        for (int i = 0; i < _selectables.Count; i++)
        {
            _selectables[i].RefreshGroups();
        }
        CurrentEventSystem?.Process();
    }

    /// <summary>Lays out every group that asked for it, or whose own size changed since its last layout.</summary>
    internal void RebuildLayouts()
    {
        if (_rebuilding)
        {
            return;
        }
        for (int i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            if (group.IsActiveAndEnabled && group.RectTransform.Size != group.LaidOutSize)
            {
                MarkLayoutForRebuild(group.RectTransform);
            }
        }
        if (_dirtyRoots.Count == 0)
        {
            return;
        }
        // Outer branches first: their layout may resize what an inner group lays out in.
        _dirtyRoots.Sort(_outerFirst);
        _rebuilding = true;
        try
        {
            // What the groups change while they lay out does not ask for another layout: this pass covers it.
            for (int i = 0; i < _dirtyRoots.Count; i++)
            {
                var root = _dirtyRoots[i];
                if (!root.IsDestroyed && root.GameObject.ActiveInHierarchy)
                {
                    LayoutRebuilder.Rebuild(root);
                }
            }
        }
        finally
        {
            _dirtyRoots.Clear();
            _rebuilding = false;
        }
        for (int i = 0; i < _groups.Count; i++)
        {
            var group = _groups[i];
            if (group.IsActiveAndEnabled)
            {
                group.LaidOutSize = group.RectTransform.Size;
            }
        }
    }

    /// <summary>
    /// Frame step 9, last: layouts settle and every root canvas places its tree, so the picture built next shows this
    /// frame's sizes and sibling order, and building it moves nothing.
    /// </summary>
    internal void LayOutCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                canvas.ForceUpdateLayout();
            }
        }
    }

    /// <summary>Frame step 10: the root canvases, by sorting order (then creation order), over every camera.</summary>
    void IScreenOverlay.DrawOverCameras(DrawContext context)
    {
        _drawOrder.AddRange(_canvases);
        _drawOrder.Sort(_sortingOrder);
        foreach (var canvas in _drawOrder)
        {
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                CanvasPass.Draw(canvas, context);
            }
        }
        _drawOrder.Clear();
    }

    /// <summary>Lays out <paramref name="root"/>'s branch now.</summary>
    internal void RebuildNow(RectTransform root)
    {
        bool was = _rebuilding;
        _rebuilding = true;
        try
        {
            LayoutRebuilder.Rebuild(root);
        }
        finally
        {
            _rebuilding = was;
        }
    }

    /// <summary>
    /// Something about <paramref name="rect"/> that layouts depend on changed (its children, its size, whether it is
    /// on): the topmost group it takes part in, through a chain of groups, lays out at the next step.
    /// </summary>
    internal void MarkLayoutForRebuild(RectTransform rect)
    {
        if (_rebuilding || rect.IsDestroyed)
        {
            return;
        }
        RectTransform? root = IsController(rect) ? rect : null;
        for (var parent = rect.Parent as RectTransform; parent is not null && LayoutRebuilder.ActiveGroup(parent) is not null; parent = parent.Parent as RectTransform)
        {
            root = parent;
        }
        if (root is not null && !_dirtyRoots.Contains(root))
        {
            _dirtyRoots.Add(root);
        }
    }

    /// <summary>Asks for the layouts the UI object of <paramref name="component"/> takes part in (none while it is built from content).</summary>
    internal static void MarkLayoutOf(Component component)
    {
        if (component.IsAttached && component.Transform is RectTransform rect && component.GameObject.Scene is not null)
        {
            component.Runtime.UI.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>Sets a layout setting of <paramref name="owner"/> and asks for a new layout when it changed.</summary>
    internal static void SetLayoutProperty<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkLayoutOf(owner);
    }

    /// <summary>The centre of a UI object's rect on screen, for scripted input; null outside a canvas.</summary>
    internal static System.Numerics.Vector2? LocateRect(GameObject go)
    {
        if (go.Transform is not RectTransform rt || !go.ActiveInHierarchy || go.GetComponentInParent<Canvas>() is null)
        {
            return null;
        }
        return rt.WorldRect.Center;
    }

    private static bool IsController(RectTransform rect) =>
        LayoutRebuilder.ActiveGroup(rect) is not null || rect.GameObject.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true };

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    // Components register when enabled and leave when disabled, so each is in its list at most once.

    internal void Register(Canvas canvas) => _canvases.Add(canvas);

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem eventSystem) => _eventSystems.Add(eventSystem);

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    internal void Register(GraphicRaycaster raycaster) => _raycasters.Add(raycaster);

    internal void Unregister(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void Register(Selectable selectable) => _selectables.Add(selectable);

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    internal void Register(LayoutGroup group) => _groups.Add(group);

    internal void Unregister(LayoutGroup group) => _groups.Remove(group);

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

    /// <summary>Releases Skia's native memory for the fonts this runtime loaded.</summary>
    public void Dispose()
    {
        foreach (var font in _fonts)
        {
            font.Dispose();
        }
        _fonts.Clear();
    }
}
