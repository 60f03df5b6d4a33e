using System.Numerics;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Draws a sprite in the world, in the sorting layer and order it names: cameras draw sprite renderers by sorting
/// layer (back to front as project.json lists them), then order, then distance (farther first).
/// </summary>
public class SpriteRenderer : Behaviour
{
    private string _sortingLayerName = "Default";
    private int _sortingLayerIndex = -1;
    private DrawLabel _label;

    [SerializeField]
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite, alpha included.</summary>
    [SerializeField]
    public Color Color { get; set; } = Color.White;

    [SerializeField]
    public bool FlipX { get; set; }

    [SerializeField]
    public bool FlipY { get; set; }

    [SerializeField]
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = value ?? "Default";
            _sortingLayerIndex = -1;
        }
    }

    [SerializeField]
    public int SortingOrder { get; set; }

    [SerializeField]
    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>The sorting layer's place in project.json (back to front).</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_sortingLayerIndex < 0)
            {
                var project = Runtime.Content.Project;
                int index = project.SortingLayerIndex(_sortingLayerName);
                if (index < 0)
                {
                    Log.WarningOnce("sorting-layer:" + _sortingLayerName, "Rendering", $"Sorting layer '{_sortingLayerName}' is not in project.json; {Name} sorts as the first layer.", this);
                    index = 0;
                }
                _sortingLayerIndex = index;
            }
            return _sortingLayerIndex;
        }
    }

    /// <summary>
    /// The world-space rectangle the sprite covers (x/y; rotation and scale included), or an empty rectangle at
    /// the object's position when there is no sprite.
    /// </summary>
    public Rect Bounds
    {
        get
        {
            if (Sprite is null)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0f, 0f);
            }
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            return CornerBounds.Of(corners);
        }
    }

    /// <summary>World corners of the sprite: bottom-left, bottom-right, top-right, top-left (before flipping).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var local = Sprite?.LocalBounds ?? default;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m);
    }

    internal string Label => _label.Get(this);

    protected override void OnEnable() => Runtime.Rendering.Register(this);

    protected override void OnDisable() => Runtime.Rendering.Unregister(this);
}
