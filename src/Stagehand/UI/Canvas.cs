using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.UI;

/// <summary>
/// A screen-space overlay: its object's rectangle fills the screen (scaled by a <see cref="CanvasScaler"/> on the
/// same object, if any) and everything below it is drawn over the cameras' picture, in hierarchy order. Canvases
/// draw in increasing <see cref="SortingOrder"/>. A canvas inside another canvas is part of it.
/// </summary>
public class Canvas : Behaviour
{
    [SerializeField]
    public int SortingOrder { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no enclosing canvas exists: this canvas places itself on the screen.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } outer && outer.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight) : 1f;
        }
    }

    /// <summary>The outermost enabled canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } outer)
                {
                    root = outer;
                }
            }
            return root;
        }
    }

    /// <summary>Places a root canvas over the whole screen: centred, scaled, sized to the screen in canvas units.</summary>
    internal void DriveRootTransform()
    {
        if (RectTransform is not { } rt)
        {
            Log.ErrorOnce("canvas-rect:" + InstanceId, "UI", $"The canvas on {Name} needs a UI object (a \"rect\" instead of a \"transform\").", this);
            return;
        }
        if (!IsRootCanvas)
        {
            rt.DrivenByCanvas = false;
            return;
        }
        rt.DrivenByCanvas = true;
        int width = Runtime.ScreenWidth, height = Runtime.ScreenHeight;
        float scale = ScaleFactor;
        rt.SetDrivenSize(new Vector2(width / scale, height / scale));
        var centre = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.Position != centre)
        {
            rt.Position = centre;
        }
        if (rt.Rotation != Quaternion.Identity)
        {
            rt.Rotation = Quaternion.Identity;
        }
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.LocalScale != local)
        {
            rt.LocalScale = local;
        }
    }

    /// <summary>Lays out the whole tree now (layout groups first), so positions read before the first frame is drawn are right.</summary>
    public void ForceUpdateLayout()
    {
        Runtime.UI.RebuildLayouts();
        if (RectTransform is { } rt)
        {
            RectTransform.LayOutBranch(rt, rt.LayoutUpwards());
        }
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;

    protected override void OnEnable()
    {
        ForceUpdateLayout();
        Runtime.UI.Register(this);
    }

    protected override void OnDisable() => Runtime.UI.Unregister(this);
}
