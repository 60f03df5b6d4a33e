/*
 * Turns one camera's view into quads in the shared draw context. Draw first starts a pass and
 * handles the background, then walks the renderers, projecting each survivor to screen corners in
 * an Item. It sorts those items with Compare, and a second loop picks a raster, texture
 * coordinates and stencil mode for each. The item buffer belongs to the instance and is reused
 * between calls, so two Draw calls on one instance must not overlap.
 */
using System.Numerics;

namespace Stagehand.Rendering;

/// <summary>
/// Draws what one camera sees: the sprite renderers on layers in its culling mask, within its clip planes and on
/// screen, ordered by sorting layer, then sorting order, then distance (farther first), then creation order.
/// </summary>
internal sealed class SpritePass
{
    private struct Item
    {
        public SpriteRenderer Renderer;
        public int Layer;
        public int Order;
        public float Depth;
        public int Id;
        public Vector2 BottomLeft, BottomRight, TopRight, TopLeft;
    }

    // A cached delegate: sorting through an IComparer makes a new delegate every call.
    private static readonly Comparison<Item> _order = Compare;

    /// <summary>
    /// Depth is compared in reverse, so of depths 5 and 2 the 5 comes first. The id settles full
    /// ties: the span sort is not stable, and without it equal sprites could swap places between
    /// frames.
    /// </summary>
    private static int Compare(Item a, Item b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        if (c != 0)
        {
            return c;
        }
        c = a.Order.CompareTo(b.Order);
        if (c != 0)
        {
            return c;
        }
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }

    private Item[] _items = new Item[64];

    public void Draw(Camera camera, IReadOnlyList<SpriteRenderer> renderers, DrawContext context, bool firstCamera)
    {
        var list = context.List;
        context.BeginPass();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            // The first camera can set the list's clear colour; a later one must instead cover
            // what is already drawn with a quad the size of the whole list.
            if (firstCamera)
            {
                list.ClearColor = camera.BackgroundColor;
            }
            else
            {
                var white = context.White;
                context.Source = camera.Name;
                context.AddQuad(white.Texture, Vector2.Zero, new Vector2(list.Width, 0f), new Vector2(list.Width, list.Height),
                    new Vector2(0f, list.Height), context.WhiteUv, camera.BackgroundColor);
            }
        }

        var view = new CameraProjection(camera);
        var screen = new Vector2(camera.PixelWidth, camera.PixelHeight);
        int count = 0;
        // Allocated once outside the loop, as stack memory is only freed on return. Each renderer
        // overwrites it after its corners are projected into an item.
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // A fully transparent sprite is still kept when it is a mask, because a mask writes
            // the stencil and no colour.
            if (!r.IsActiveAndEnabled || r.Sprite is null || camera.Culls(r.GameObject.Layer) || r.Color.A <= 0f && r.MaskInteraction != SpriteMaskInteraction.Mask)
            {
                continue;
            }
            // Depth is that of the transform's position, not the corners, so a sprite straddling a
            // clip plane is kept or dropped whole.
            float depth = view.Depth(r.Transform.Position);
            if (depth < camera.NearClipPlane || depth > camera.FarClipPlane)
            {
                continue;
            }
            r.GetWorldCorners(corners);
            var item = new Item
            {
                Renderer = r,
                Layer = r.SortingLayerIndex,
                Order = r.SortingOrder,
                Depth = depth,
                Id = r.InstanceId,
                BottomLeft = ToScreen(view, corners[0], screen),
                BottomRight = ToScreen(view, corners[1], screen),
                TopRight = ToScreen(view, corners[2], screen),
                TopLeft = ToScreen(view, corners[3], screen),
            };
            if (!OnScreen(item, list.Width, list.Height))
            {
                continue;
            }
            if (count == _items.Length)
            {
                Array.Resize(ref _items, count * 2);
            }
            _items[count++] = item;
        }
        // Only the filled part is sorted; slots past count hold leftovers from earlier calls.
        _items.AsSpan(0, count).Sort(_order);

        for (int i = 0; i < count; i++)
        {
            // By reference, so that clearing Renderer below changes the array and not a copy.
            ref var item = ref _items[i];
            var r = item.Renderer;
            var sprite = r.Sprite!;
            // Screen pixels per source pixel on the more stretched axis: a 100x50 rect shown at
            // 200x150 gives max(2, 3) = 3.
            float scale = MathF.Max(Vector2.Distance(item.BottomLeft, item.BottomRight) / sprite.Rect.Width,
                Vector2.Distance(item.BottomLeft, item.TopLeft) / sprite.Rect.Height);
            var region = context.SpriteRegion(sprite, scale);
            var uv = region.Uv;
            if (r.FlipX)
            {
                (uv.X, uv.Z) = (uv.Z, uv.X);
            }
            if (r.FlipY)
            {
                (uv.Y, uv.W) = (uv.W, uv.Y);
            }
            // Masks write 1 in sorted order, so a mask affects only sprites drawn after it.
            switch (r.MaskInteraction)
            {
                case SpriteMaskInteraction.Mask: context.SetStencil(StencilMode.Write, 1); break;
                case SpriteMaskInteraction.VisibleInsideMask: context.SetStencil(StencilMode.NotEqual, 0); break;
                case SpriteMaskInteraction.VisibleOutsideMask: context.SetStencil(StencilMode.Equal, 0); break;
                default: context.SetStencil(StencilMode.None, 0); break;
            }
            context.Source = r.Label;
            context.AddQuad(region.Texture, item.BottomLeft, item.BottomRight, item.TopRight, item.TopLeft, uv, r.Color);
            // Drops the reference so the reused buffer does not keep a removed renderer alive.
            item.Renderer = null!;
        }
        // The next camera's background quad sets no stencil mode itself, so the last sprite's must
        // not linger.
        context.SetStencil(StencilMode.None, 0);
    }

    /// <summary>
    /// Tests the bounding box, edges included, so a rotated sprite may pass with only its box's
    /// empty corner on screen.
    /// </summary>
    private static bool OnScreen(in Item item, int width, int height)
    {
        float minX = MathF.Min(MathF.Min(item.BottomLeft.X, item.BottomRight.X), MathF.Min(item.TopRight.X, item.TopLeft.X));
        float maxX = MathF.Max(MathF.Max(item.BottomLeft.X, item.BottomRight.X), MathF.Max(item.TopRight.X, item.TopLeft.X));
        float minY = MathF.Min(MathF.Min(item.BottomLeft.Y, item.BottomRight.Y), MathF.Min(item.TopRight.Y, item.TopLeft.Y));
        float maxY = MathF.Max(MathF.Max(item.BottomLeft.Y, item.BottomRight.Y), MathF.Max(item.TopRight.Y, item.TopLeft.Y));
        return maxX >= 0f && minX <= width && maxY >= 0f && minY <= height;
    }

    // A corner level with a perspective eye is placed as if just in front of it rather than at infinity.
    private static Vector2 ToScreen(in CameraProjection view, Vector3 world, Vector2 screen)
    {
        var viewport = view.ToViewport(world, minDepth: 1e-4f);
        return new Vector2(viewport.X * screen.X, viewport.Y * screen.Y);
    }
}
