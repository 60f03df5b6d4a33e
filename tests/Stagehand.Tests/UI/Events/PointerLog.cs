/*
 * Records each pointer callback as one journal line, so the order of events can be compared as
 * text; enter and exit lines carry only the object's name, while down, up and click add the
 * position.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Tests.Support;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

/// <summary>Writes the pointer events its object hears to the <see cref="Journal"/>: "Name event (x,y)".</summary>
internal class PointerLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// The 0 format rounds to whole pixels, so (12.6, 40) is written as (13,40).
    /// </summary>
    public static string At(Vector2 p) => $"({p.X:0},{p.Y:0})";

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name} enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name} exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name} down {At(eventData.Position)}");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name} up {At(eventData.Position)}");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name} click {At(eventData.Position)}");
}
