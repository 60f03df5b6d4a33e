using System.Numerics;

namespace Stagehand.Desktop.Input;

/// <summary>The mouse as read from the window in one frame, already in screen space.</summary>
internal record struct MouseReading(Vector2 Position, bool Left, bool Right, bool Middle);

/// <summary>
/// Keeps a touch from counting twice. Touch screens also move the system pointer and press its buttons (SDL and the
/// X server both emulate a mouse from the first finger), so while fingers are down, and until the emulated buttons
/// have let go after the last one lifts, the mouse is reported as it was before the touch began.
/// </summary>
internal sealed class TouchMouseFilter
{
    /// <summary>Frames after the last finger lifts during which the emulated release may still be on its way.</summary>
    public const int SettleFrames = 3;

    /// <summary>Longest wait for emulated buttons to let go, so a real button held down cannot block the mouse for good.</summary>
    public const int MaxHoldFrames = 30;

    private MouseReading _beforeTouch;
    private bool _holding;
    private int _framesSinceTouch;

    public bool IsHolding => _holding;

    /// <param name="touching">Any finger down, or lifted, this frame.</param>
    public MouseReading Filter(MouseReading raw, bool touching)
    {
        if (touching)
        {
            _holding = true;
            _framesSinceTouch = 0;
            return _beforeTouch;
        }
        if (_holding)
        {
            _framesSinceTouch++;
            bool buttonsUp = !raw.Left && !raw.Right && !raw.Middle;
            if (_framesSinceTouch <= SettleFrames || !buttonsUp && _framesSinceTouch < MaxHoldFrames)
            {
                return _beforeTouch;
            }
            _holding = false;
        }
        _beforeTouch = raw;
        return raw;
    }
}
