/*
 * Switches two separate lists through VisualObject.SetAllVisible; showing never touches the hide
 * list, so an object that must do both belongs in both.
 */
using Stagehand.Core;
using Vesperin.Presentation;

namespace Vesperin.Characters;

/// <summary>Lets a clip's events show and hide visuals.</summary>
public sealed class VOAnimationEvent : Behaviour
{
    [SerializeField]
    private List<VisualObject?> _objectsToShow = [];

    [SerializeField]
    private List<VisualObject?> _objectsToHide = [];

    public void ShowVOs() => VisualObject.SetAllVisible(_objectsToShow, true);

    public void HideVOs() => VisualObject.SetAllVisible(_objectsToHide, false);
}
