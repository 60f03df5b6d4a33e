/*
 * Rebuilds one draw list in every late update from the quad settings. Each quad's area, given in
 * fractions of the screen, becomes pixels, is split into grid cells, and each cell is rotated on
 * the CPU and added as one draw command. The list is registered on enable and refilled in place,
 * so the renderer's slot needs no further update. Textures are painted in code on first use and
 * kept by image kind, and one is repainted once while in use.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Timing;
using Stagehand;

namespace Vesperin.Development;

/// <summary>
/// A development component that fills a draw list by hand, so the window can be checked (clear colour, tint and
/// alpha, stencil masks and cut-outs, texture orientation, re-uploads, pointer position) without the sprite and UI
/// renderers. A scene under <c>content/Scenes/Dev/</c> places one; while it is enabled its list replaces the picture.
/// </summary>
public sealed class TestPattern : Behaviour
{
    /// <summary>The frame from which <see cref="PatternImage.Changing"/> turns green.</summary>
    public const int ChangeFrame = 10;

    private readonly DrawList _list = new();
    private readonly Dictionary<PatternImage, Texture> _images = [];
    /// <summary>
    /// Set at the one repaint and not reset on disable, as the cached textures also outlive it.
    /// </summary>
    private bool _changed;

    public Color ClearColor = Color.Black;

    public List<PatternQuad> Quads = [];

    protected override void OnEnable() => Runtime.Current.Rendering.ReplacementList = _list;

    protected override void OnDisable()
    {
        var rendering = Runtime.Current.Rendering;
        // The slot is emptied only if it still holds this list, so a list another component has
        // put there since stays.
        if (rendering.ReplacementList == _list)
        {
            rendering.ReplacementList = null;
        }
    }

    protected override void LateUpdate()
    {
        int width = Screen.Width, height = Screen.Height;
        var input = Runtime.Current.Input;
        _list.Clear(width, height);
        _list.ClearColor = ClearColor;
        foreach (var quad in Quads)
        {
            if (quad.WhilePressed && !input.Current.MouseLeft)
            {
                continue;
            }
            var texture = ImageFor(quad.Image);
            var size = new Vector2(quad.Area.Width * width, quad.Area.Height * height);
            // At the pointer the area's X and Y are ignored and the quad is centred: 320 pixels
            // wide with the pointer at 400, it starts at 240.
            var origin = quad.AtPointer ? input.MousePosition - size / 2 : new Vector2(quad.Area.X * width, quad.Area.Y * height);
            // Zero or a negative grid counts as 1, which keeps the division below valid.
            int grid = Math.Max(1, quad.Grid);
            var cell = size / grid;
            for (int row = 0; row < grid; row++)
            {
                for (int column = 0; column < grid; column++)
                {
                    // In a grid every cell is inset a little so the cells stay separate quads on screen.
                    var inset = grid > 1 ? cell * 0.1f : Vector2.Zero;
                    var min = origin + cell * new Vector2(column, row) + inset;
                    // The pivot is the whole quad's centre, so a grid turns as one piece. Only the
                    // first cell may clear the stencil; otherwise each cell would wipe the marks
                    // of those before it.
                    AddQuad(quad, texture, min, cell - inset * 2, origin + size / 2, row == 0 && column == 0 && quad.ClearStencilBefore);
                }
            }
        }
    }

    private void AddQuad(PatternQuad quad, Texture texture, Vector2 min, Vector2 size, Vector2 pivot, bool clearStencil)
    {
        var rotation = Matrix3x2.CreateRotation(quad.Rotation * MathF.PI / 180f, pivot);
        // The stencil reference is clamped because a bare cast would wrap: 300 becomes 255, not
        // 44.
        _list.Add(new DrawCommand
        {
            Texture = texture,
            BottomLeft = Vector2.Transform(min, rotation),
            BottomRight = Vector2.Transform(min + new Vector2(size.X, 0), rotation),
            TopRight = Vector2.Transform(min + size, rotation),
            TopLeft = Vector2.Transform(min + new Vector2(0, size.Y), rotation),
            Uv = quad.Uv,
            Tint = quad.Tint,
            Stencil = quad.Stencil,
            StencilRef = (byte)Math.Clamp(quad.StencilRef, 0, 255),
            ClearStencilBefore = clearStencil,
            Source = Name,
        });
    }

    private Texture ImageFor(PatternImage image)
    {
        if (_images.TryGetValue(image, out var texture))
        {
            // Tested only for a texture already cached, so the image is red when made and turns
            // green on a later request at the earliest.
            if (image == PatternImage.Changing && !_changed && Time.FrameCount >= ChangeFrame)
            {
                texture.Fill(Color.Green.ToPremultipliedRgba());
                _changed = true;
            }
            return texture;
        }
        texture = image switch
        {
            PatternImage.Disc => Disc(64),
            PatternImage.Quadrants => Quadrants(),
            PatternImage.Changing => Filled(Color.Red, "Changing"),
            _ => Filled(Color.White, "Solid"),
        };
        _images.Add(image, texture);
        return texture;
    }

    private static Texture Filled(Color color, string name)
    {
        var texture = new Texture(4, 4, name);
        texture.Fill(color.ToPremultipliedRgba());
        return texture;
    }

    private static Texture Quadrants()
    {
        var texture = new Texture(2, 2, "Quadrants");
        // Four packed colours are exactly the 16 bytes of a 2x2 texture; all differ, so a flip or
        // a turn shows.
        ReadOnlySpan<uint> rows = [Color.Red.ToPremultipliedRgba(), Color.Green.ToPremultipliedRgba(), Color.Blue.ToPremultipliedRgba(), new Color(1f, 1f, 0f).ToPremultipliedRgba()];
        System.Runtime.InteropServices.MemoryMarshal.Cast<uint, byte>(rows).CopyTo(texture.Pixels);
        texture.MarkChanged();
        return texture;
    }

    private static Texture Disc(int size)
    {
        var texture = new Texture(size, size, "Disc");
        // For size 64 the radius is 31, which leaves a one-pixel rim unpainted.
        float r = size / 2f - 1f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distances run from pixel centres, which keeps the disc symmetric: columns 0 and
                // 63 give -31.5 and 31.5.
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                if (dx * dx + dy * dy <= r * r)
                {
                    texture.Pixels.AsSpan((y * size + x) * 4, 4).Fill(255);
                }
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
