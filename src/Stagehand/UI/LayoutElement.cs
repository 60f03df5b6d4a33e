using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Tells the layout group of its parent how large this object wants to be. A negative value (the default) says
/// nothing for that size; <see cref="IgnoreLayout"/> takes the object out of its parent's layout altogether.
/// </summary>
public class LayoutElement : Behaviour
{
    private bool _ignoreLayout;
    private float _minWidth = -1f;
    private float _minHeight = -1f;
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;

    [SerializeField]
    public bool IgnoreLayout { get => _ignoreLayout; set => UISystem.SetLayoutProperty(this, ref _ignoreLayout, value); }

    [SerializeField]
    public float MinWidth { get => _minWidth; set => UISystem.SetLayoutProperty(this, ref _minWidth, value); }

    [SerializeField]
    public float MinHeight { get => _minHeight; set => UISystem.SetLayoutProperty(this, ref _minHeight, value); }

    [SerializeField]
    public float PreferredWidth { get => _preferredWidth; set => UISystem.SetLayoutProperty(this, ref _preferredWidth, value); }

    [SerializeField]
    public float PreferredHeight { get => _preferredHeight; set => UISystem.SetLayoutProperty(this, ref _preferredHeight, value); }

    /// <summary>The share of the space left over this object takes, relative to its siblings'.</summary>
    [SerializeField]
    public float FlexibleWidth { get => _flexibleWidth; set => UISystem.SetLayoutProperty(this, ref _flexibleWidth, value); }

    [SerializeField]
    public float FlexibleHeight { get => _flexibleHeight; set => UISystem.SetLayoutProperty(this, ref _flexibleHeight, value); }

    protected override void OnEnable() => UISystem.MarkLayoutOf(this);

    protected override void OnDisable() => UISystem.MarkLayoutOf(this);
}
