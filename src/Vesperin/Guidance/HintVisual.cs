using Stagehand.Core;
using Vesperin.Presentation;

namespace Vesperin.Guidance;

/// <summary>
/// A hint mark in a level scene, switched by the hint button through the guidance manager. The drawing is left to
/// its visual object. A hint whose parent is switched off keeps its state when hints are switched, so content can
/// hold a hint back until the part of the scene it belongs to is revealed.
/// </summary>
public sealed class HintVisual : Behaviour
{
    [SerializeField]
    private VisualObject? _vo;

    public VisualObject? VO => _vo;

    public void SetVisibility(bool p_visibility)
    {
        if (!_vo.Exists())
        {
            return;
        }
        var parent = Transform.Parent;
        if (parent is not null && parent.GameObject.ActiveInHierarchy)
        {
            _vo.SetVisibility(p_visibility);
        }
    }

    public void Show()
    {
        if (_vo.Exists())
        {
            _vo.SetVisibility(true);
        }
    }

    public void Hide()
    {
        if (_vo.Exists())
        {
            _vo.SetVisibility(false);
        }
    }
}
