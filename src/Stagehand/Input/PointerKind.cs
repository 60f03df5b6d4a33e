/*
 * Tells a PointerList's entries apart; every finger slot is Touch.
 */
namespace Stagehand.Input;

public enum PointerKind
{
    Mouse,
    Pen,
    Touch,
}
