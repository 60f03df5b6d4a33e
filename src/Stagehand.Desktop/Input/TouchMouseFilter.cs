using System.Numerics;

namespace Stagehand.Desktop.Input;

/// <summary>The mouse as the window saw it, already in screen space.</summary>
internal record struct MouseReading(Vector2 Position, bool Left, bool Right, bool Middle)
{
    public readonly bool ButtonsUp => !Left && !Right && !Middle;
}

/// <summary>
/// Keeps a touch from counting twice. Touch screens also move the system pointer and press its buttons (SDL and the
/// X server both emulate a mouse from the first finger), so from the moment a finger touches, and until the
/// emulated buttons have let go after the last one lifts, the mouse is held where it was before the touch began.
/// </summary>
internal sealed class TouchMouseFilter
{
    /// <summary>Frames after the last finger lifts during which the emulated release may still be on its way.</summary>
    public const int SettleFrames = 3;

    /// <summary>Longest wait for emulated buttons to let go, so a real button held down cannot block the mouse for good.</summary>
    public const int MaxHoldFrames = 30;

    private int _framesSinceTouch;

    /// <summary>The mouse is held back: its changes are not passed on.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>A finger touched the screen.</summary>
    public void TouchBegan()
    {
        IsHolding = true;
        _framesSinceTouch = 0;
    }

    /// <summary>The frame's events are read; true when the hold ended, and the mouse should catch up with <paramref name="mouse"/>.</summary>
    /// <param name="touching">A finger was down at some point of the frame.</param>
    public bool EndFrame(bool touching, MouseReading mouse)
    {
        if (!IsHolding)
        {
            return false;
        }
        if (touching)
        {
            _framesSinceTouch = 0;
            return false;
        }
        _framesSinceTouch++;
        if (_framesSinceTouch <= SettleFrames || !mouse.ButtonsUp && _framesSinceTouch < MaxHoldFrames)
        {
            return false;
        }
        IsHolding = false;
        return true;
    }
}
