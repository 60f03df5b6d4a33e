using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// Draws one root canvas, laid out already (frame step 9): adds every active graphic in hierarchy order (parents
/// before children, children in order), with the alpha of the canvas groups above it and the stencil state of the
/// masks above it. It moves nothing.
/// </summary>
internal static class CanvasPass
{
    public static void Draw(Canvas canvas, DrawContext context)
    {
        if (canvas.RectTransform is not { } root)
        {
            return;
        }
        context.BeginPass();
        DrawNode(root, root.LaidOutRect(default), 1f, 0, context);
    }

    private static void DrawNode(RectTransform node, Rect rect, float alpha, byte maskRef, DrawContext context)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        Graphic? graphic = null;
        Mask? mask = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case Graphic g when graphic is null && g.IsActiveAndEnabled:
                    graphic = g;
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        byte childRef = maskRef;
        if (graphic is not null && alpha > 0f)
        {
            context.Alpha = alpha;
            context.Tint = graphic.TintColor;
            context.Source = graphic.Label;
            var toScreen = node.LocalToWorldMatrix;
            if (mask is not null)
            {
                childRef = context.NextMaskRef();
                context.SetStencil(StencilMode.Write, childRef);
                graphic.Populate(context, toScreen, rect);
                if (mask.ShowMaskGraphic)
                {
                    context.SetStencil(StencilMode.Equal, childRef);
                    graphic.Populate(context, toScreen, rect);
                }
            }
            else
            {
                if (graphic.IsCutout)
                {
                    // Outside every mask of the canvas, or outside the mask of the branch it is in.
                    context.SetStencil(maskRef == 0 ? StencilMode.Equal : StencilMode.NotEqual, maskRef);
                }
                else
                {
                    context.SetStencil(maskRef == 0 ? StencilMode.None : StencilMode.Equal, maskRef);
                }
                graphic.Populate(context, toScreen, rect);
            }
            context.Tint = Color.White;
        }
        else if (mask is not null && graphic is not null)
        {
            // A faded-out mask marks nothing, so nothing below it can show.
            return;
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                DrawNode(child, child.LaidOutRect(rect), alpha, childRef, context);
            }
        }
    }
}
