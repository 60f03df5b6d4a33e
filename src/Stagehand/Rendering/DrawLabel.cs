using Stagehand.Core;

namespace Stagehand.Rendering;

/// <summary>
/// The "Canvas/Panel/Image" path a draw command names its maker by, remade only when the object's name or parent
/// changes, so labelling commands costs nothing per frame.
/// </summary>
internal struct DrawLabel
{
    private string? _text;
    private string? _name;
    private Transform? _parent;

    public string Get(Component component)
    {
        var go = component.GameObject;
        var parent = go.Transform.Parent;
        if (_text is null || !ReferenceEquals(_name, go.Name) || _parent != parent)
        {
            _text = go.Transform.HierarchyPath;
            _name = go.Name;
            _parent = parent;
        }
        return _text;
    }
}
