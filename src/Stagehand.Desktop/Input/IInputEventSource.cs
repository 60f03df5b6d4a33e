namespace Stagehand.Desktop.Input;

/// <summary>Where the window's input events come from: SDL's queue (<see cref="SdlInput"/>), or a test's list.</summary>
internal interface IInputEventSource
{
    /// <summary>The id events give the game's window.</summary>
    uint WindowId { get; }

    /// <summary>The window has the keyboard focus now.</summary>
    bool HasFocus { get; }

    /// <summary>Moves the events queued since the last call to <paramref name="into"/> (cleared first), oldest first.</summary>
    void Drain(List<SdlEvent> into);

    /// <summary>A touch device that is a screen (touch pads already drive the pointer and are left out).</summary>
    bool IsTouchScreen(long device);

    /// <summary>Where the mouse is over the window (window pixels), or null when it is elsewhere.</summary>
    (int X, int Y)? MouseInWindow();
}
