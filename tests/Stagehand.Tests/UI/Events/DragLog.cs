/*
 * Writes drag and drop callbacks to the Journal, so a test can compare a whole gesture as lines of
 * text.
 */
using Stagehand.Tests.Support;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

/// <summary>A <see cref="PointerLog"/> that also takes drags and drops, writing the current and the press position.</summary>
internal sealed class DragLog : PointerLog, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => Journal.Add($"{Name} may drag {At(eventData.Position)}");

    public void OnBeginDrag(PointerEventData eventData) => Write("begin drag", eventData);

    public void OnDrag(PointerEventData eventData) => Write("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Write("end drag", eventData);

    /// <summary>
    /// Name is the object dropped on, and the name after "of" is the dragged one. Without a dragged
    /// object that part is empty.
    /// </summary>
    public void OnDrop(PointerEventData eventData) => Journal.Add($"{Name} drop of {eventData.PointerDrag?.Name}");

    /// <summary>
    /// Gives lines such as "Card drag (150,100) from (100,100)".
    /// </summary>
    private void Write(string what, PointerEventData e) => Journal.Add($"{Name} {what} {At(e.Position)} from {At(e.PressPosition)}");
}
