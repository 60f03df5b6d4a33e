/*
 * Draws styled text as one cached picture in the atlas plus a quad for each inline sprite.
 * Property setters go through Change, which only marks the picture stale; the work waits until
 * Populate next draws. Populate compares the current state with what was last rasterised and, when
 * they no longer match, calls Rasterize, which has LayOut parse and place the text and then draws
 * the glyphs into the atlas. Glyphs are placed from the stored region and sprites from Layout, so
 * both must come from the same box and scale.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// Text in a UI rectangle, laid out and rasterised by Skia from a font of the game's content at the pixel size it
/// is shown. Rich tags (<c>&lt;b&gt; &lt;i&gt; &lt;color=#rrggbb&gt; &lt;size=n&gt; &lt;sprite name=…&gt;</c>) style
/// parts of it; inline sprites come from <see cref="SpriteTable"/>. The raster is kept until the text, its style,
/// its rectangle or its drawn scale changes; fading (alpha) never rasterises again.
/// </summary>
public class Text : Graphic
{
    private string _text = string.Empty;
    private Font? _font;
    private float _fontSize = 24f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private SpriteTable? _spriteTable;

    /// <summary>
    /// Starts true so that the first draw rasterises; Change sets it and Rasterize clears it.
    /// </summary>
    private bool _dirty = true;
    private Vector2 _cachedBox;
    private float _cachedScale;
    /// <summary>
    /// The text's colour at full alpha when last rasterised. It is compared only when runs carry
    /// colours of their own, because otherwise the raster is white and tinted as it is drawn.
    /// </summary>
    private Color _bakedColor;
    private bool _usesRunColors;
    private AtlasRegion? _region;
    /// <summary>
    /// Where the raster lies in the box, in pixels at _cachedScale with y down from the box's top;
    /// it may start below zero because of the margin around the glyphs.
    /// </summary>
    private Rect _regionPixels;
    private List<TextRun>? _runs;

    [SerializeField]
    public string Content
    {
        get => _text;
        // Null is stored as an empty string, so Populate can read the length without a check.
        set => Change(ref _text, value ?? string.Empty);
    }

    [SerializeField]
    public Font? Font
    {
        get => _font;
        set => Change(ref _font, value);
    }

    /// <summary>Size in canvas units (the em height).</summary>
    [SerializeField]
    [Positive]
    public float FontSize
    {
        get => _fontSize;
        set => Change(ref _fontSize, value);
    }

    [SerializeField]
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value);
    }

    [SerializeField]
    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Change(ref _horizontalOverflow, value);
    }

    [SerializeField]
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Change(ref _verticalOverflow, value);
    }

    [SerializeField]
    public bool RichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    /// <summary>Multiplies the font's own line height.</summary>
    [SerializeField]
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value);
    }

    [SerializeField]
    public SpriteTable? SpriteTable
    {
        get => _spriteTable;
        set => Change(ref _spriteTable, value);
    }

    /// <summary>The last layout drawn (pixels at its scale), for tests.</summary>
    internal TextLayout? Layout { get; private set; }

    /// <summary>Lays the text out now for a box and scale, as drawing would (tests and measuring).</summary>
    internal TextLayout? LayOut(Font? fallback, Vector2 box, float scale)
    {
        var font = _font ?? fallback;
        if (font is null)
        {
            return null;
        }
        _runs = RichTextParser.Parse(_text, _fontSize, _richText, FindSprite);
        _usesRunColors = false;
        foreach (var run in _runs)
        {
            _usesRunColors |= run.Color is not null;
        }
        // A layout owns its Skia fonts, so the old one is released before it is replaced; a layout
        // returned by an earlier call must not be drawn afterwards.
        Layout?.Dispose();
        // The box goes in as pixels, while run sizes stay in canvas units and are scaled by the
        // layout itself.
        Layout = TextLayout.Build(_runs, font, scale, box * scale, _alignment, _horizontalOverflow, _verticalOverflow, _lineSpacing);
        return Layout;
    }

    internal override void Populate(DrawContext context, in Matrix4x4 toScreen, Rect rect)
    {
        if (_text.Length == 0)
        {
            return;
        }
        var font = _font ?? Runtime.UI.DefaultFont;
        if (font is null)
        {
            Log.ErrorOnce("text-font:" + InstanceId, "UI", $"{Name} has no font and the content has none under Fonts/; its text is not drawn.", this);
            return;
        }
        var ppu = DrawContext.PixelsPerUnit(toScreen);
        // The larger axis sets the resolution. Rounding to thousandths keeps tiny changes in the
        // matrix from forcing a new raster: 1.50004 and 1.49998 both give 1.5. A scale below
        // 0.0005 rounds to zero and draws nothing.
        float scale = MathF.Round(MathF.Max(ppu.X, ppu.Y) * 1000f) / 1000f;
        if (scale <= 0f)
        {
            return;
        }
        var box = rect.Size;
        var color = Color;
        bool stale = _dirty || Layout is null || box != _cachedBox || scale != _cachedScale || _region is not { IsValid: true }
            || _usesRunColors && (color with { A = 1f }) != _bakedColor;
        if (stale)
        {
            Rasterize(context, font, box, scale, color);
        }
        if (Layout is null)
        {
            return;
        }
        // With run colours the raster already holds its colours, so only alpha is applied;
        // otherwise the white glyphs take the whole colour here.
        var tint = _usesRunColors ? Color.White with { A = color.A } : color;
        if (_region is { } region)
        {
            region.Touch(context.Frame);
            var px = _regionPixels;
            // Raster y runs down and rect y runs up, so the edges swap. With YMax 100, scale 2 and
            // raster pixels from -10 to 50, the quad spans 75 to 105, the margin reaching above
            // the rect.
            context.AddLocalQuad(toScreen, rect.XMin + px.XMin / scale, rect.YMax - px.YMax / scale,
                rect.XMin + px.XMax / scale, rect.YMax - px.YMin / scale, region, 0f, 0f, 1f, 1f, tint);
        }
        foreach (var line in Layout.Lines)
        {
            foreach (var item in line.Items)
            {
                if (item.Run.Sprite is not { } sprite)
                {
                    continue;
                }
                float x0 = rect.XMin + (line.X + item.X) / scale;
                float x1 = x0 + item.Width / scale;
                float y1 = rect.YMax - (line.Baseline - item.Ascent) / scale;
                float y0 = rect.YMax - (line.Baseline + item.Descent) / scale;
                // The second argument is drawn pixels per sprite pixel: a sprite 32 wide shown 48
                // wide asks for 1.5.
                var spriteRegion = context.SpriteRegion(sprite, item.Width / sprite.Rect.Width);
                context.AddLocalQuad(toScreen, x0, y0, x1, y1, spriteRegion, 0f, 0f, 1f, 1f, Color.White with { A = color.A });
            }
        }
    }

    private void Rasterize(DrawContext context, Font font, Vector2 box, float scale, Color color)
    {
        _dirty = false;
        _cachedBox = box;
        _cachedScale = scale;
        // Cleared first, so a layout that ends with no lines leaves no earlier picture on screen.
        _region = null;
        var layout = LayOut(font, box, scale);
        _bakedColor = color with { A = 1f };
        if (layout is null || layout.Lines.Count == 0)
        {
            return;
        }
        var bounds = layout.Bounds();
        // Past the largest raster side the picture is cut off, not squeezed, because _regionPixels
        // takes the clamped size too.
        int width = Math.Clamp((int)bounds.Width, 1, SpriteRasterCache.MaxRasterSide);
        int height = Math.Clamp((int)bounds.Height, 1, SpriteRasterCache.MaxRasterSide);
        _regionPixels = new Rect(bounds.X, bounds.Y, width, height);
        bool runColors = _usesRunColors;
        _region = context.Atlas.AddRendered(width, height, "text " + Name, canvas => layout.Draw(canvas, bounds.Min, _bakedColor, runColors));
    }

    /// <summary>
    /// Gives null both without a table and for an unknown name, warning once for each name;
    /// Populate then draws no quad for that run.
    /// </summary>
    private Sprite? FindSprite(string name)
    {
        var sprite = _spriteTable?.Find(name);
        if (sprite is null)
        {
            Log.WarningOnce($"text-sprite:{InstanceId}:{name}", "UI", $"{Name} shows <sprite name={name}>, which its sprite table does not have.", this);
        }
        return sprite;
    }

    /// <summary>
    /// Setting an equal value leaves the raster valid, so assigning the same text each frame costs
    /// no new layout.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _dirty = true;
        }
    }
}
