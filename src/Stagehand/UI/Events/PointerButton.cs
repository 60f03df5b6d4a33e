namespace Stagehand.UI.Events;

/// <summary>Which button a pointer event is about. Touches are always <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
