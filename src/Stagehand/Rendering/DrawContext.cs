using System.Numerics;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// What the passes of one frame share while they fill the draw list: the atlas and sprite rasters, the alpha of the
/// current UI branch, and the stencil state of the current pass (each camera and each canvas is a pass: the stencil
/// is cleared before the first quad of a pass that uses it).
/// </summary>
internal sealed class DrawContext(DrawList list, TextureAtlas atlas, SpriteRasterCache sprites)
{
    private const int WhiteSize = 4;

    private StencilMode _stencil;
    private byte _stencilRef;
    private bool _clearPending;
    private int _lastMaskRef;
    private AtlasRegion? _white;

    public DrawList List { get; } = list;

    public TextureAtlas Atlas { get; } = atlas;

    public SpriteRasterCache Sprites { get; } = sprites;

    /// <summary>Multiplies the alpha of every quad added (the canvas groups above the current graphic).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Names the maker of the quads added next.</summary>
    public string? Source { get; set; }

    public int Frame => Atlas.Frame;

    /// <summary>A block of plain white in the atlas, for solid colours; sample its centre.</summary>
    public AtlasRegion White
    {
        get
        {
            if (_white is null || !_white.IsValid)
            {
                var pixels = new byte[WhiteSize * WhiteSize * 4];
                pixels.AsSpan().Fill(0xFF);
                _white = Atlas.Add(pixels, WhiteSize, WhiteSize, "white");
            }
            _white.Touch(Frame);
            return _white;
        }
    }

    public Vector4 WhiteUv => White.SubUv(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>Multiplies every quad's tint; a canvas pass sets it per graphic (a button's state colour).</summary>
    public Color Tint { get; set; } = Color.White;

    public void BeginPass()
    {
        _clearPending = true;
        _lastMaskRef = 0;
        _stencil = StencilMode.None;
        _stencilRef = 0;
        Alpha = 1f;
        Tint = Color.White;
        Source = null;
    }

    public void SetStencil(StencilMode mode, byte reference)
    {
        _stencil = mode;
        _stencilRef = reference;
    }

    /// <summary>A stencil value no other mask of this pass has used yet.</summary>
    public byte NextMaskRef()
    {
        if (_lastMaskRef == byte.MaxValue)
        {
            Log.WarningOnce("stencil-refs", "Rendering", "More than 255 masks in one canvas; the stencil starts over and earlier masks no longer apply.");
            _lastMaskRef = 0;
            _clearPending = true;
        }
        return (byte)++_lastMaskRef;
    }

    /// <summary>The pixels to draw <paramref name="sprite"/> with at this many screen pixels per source pixel.</summary>
    public AtlasRegion SpriteRegion(Sprite sprite, float pixelsPerSourcePixel)
    {
        var region = Sprites.Get(sprite, pixelsPerSourcePixel) ?? sprite.DirectRegion;
        region.Touch(Frame);
        return region;
    }

    /// <summary>Adds a quad in screen pixels; corners go bottom-left, bottom-right, top-right, top-left.</summary>
    public void AddQuad(Texture texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Vector4 uv, Color tint)
    {
        var multiply = Tint;
        tint = new Color(tint.R * multiply.R, tint.G * multiply.G, tint.B * multiply.B, tint.A * multiply.A * Alpha);
        if (tint.A <= 0f)
        {
            return;
        }
        var command = new DrawCommand
        {
            Texture = texture,
            BottomLeft = bottomLeft,
            BottomRight = bottomRight,
            TopRight = topRight,
            TopLeft = topLeft,
            Uv = uv,
            Tint = tint,
            Stencil = _stencil,
            StencilRef = _stencilRef,
            Source = Source,
        };
        if (_stencil != StencilMode.None && _clearPending)
        {
            command.ClearStencilBefore = true;
            _clearPending = false;
        }
        List.Add(command);
    }

    /// <summary>
    /// Adds the local rectangle (x0, y0)–(x1, y1) transformed by <paramref name="toScreen"/>, showing the region of
    /// <paramref name="region"/> between the fractions left/bottom and right/top.
    /// </summary>
    public void AddLocalQuad(in Matrix4x4 toScreen, float x0, float y0, float x1, float y1, AtlasRegion region,
        float left, float bottom, float right, float top, Color tint)
    {
        if (x1 <= x0 || y1 <= y0)
        {
            return;
        }
        AddLocalQuad(toScreen, x0, y0, x1, y1, region.Texture, region.SubUv(left, bottom, right, top), tint);
    }

    public void AddLocalSolid(in Matrix4x4 toScreen, Rect rect, Color tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        AddLocalQuad(toScreen, rect.XMin, rect.YMin, rect.XMax, rect.YMax, White.Texture, WhiteUv, tint);
    }

    /// <summary>Adds the local rectangle (x0, y0)–(x1, y1) transformed by <paramref name="toScreen"/>, showing <paramref name="uv"/> of <paramref name="texture"/>.</summary>
    public void AddLocalQuad(in Matrix4x4 toScreen, float x0, float y0, float x1, float y1, Texture texture, Vector4 uv, Color tint) =>
        AddQuad(texture, Project(toScreen, x0, y0), Project(toScreen, x1, y0), Project(toScreen, x1, y1), Project(toScreen, x0, y1), uv, tint);

    public static Vector2 Project(in Matrix4x4 m, float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels per local unit along x and y of <paramref name="toScreen"/>.</summary>
    public static Vector2 PixelsPerUnit(in Matrix4x4 toScreen) =>
        new(new Vector2(toScreen.M11, toScreen.M12).Length(), new Vector2(toScreen.M21, toScreen.M22).Length());
}
