namespace Stagehand.UI;

/// <summary>What a selectable shows: at rest, under the pointer, held down, selected, or not interactable.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
