namespace Stagehand.Desktop.Input;

/// <summary>
/// The fields of one SDL event that input uses, copied out of SDL's event union when SDL queued it. Which fields
/// mean something depends on <see cref="Type"/>: <see cref="Code"/> is the window event, key, mouse button, wheel
/// direction or controller button; <see cref="X"/>/<see cref="Y"/> are window pixels (or wheel steps);
/// <see cref="FX"/>/<see cref="FY"/> a finger's position in 0..1 of the window (or the wheel's precise steps).
/// </summary>
internal readonly record struct SdlEvent(
    uint Type,
    uint Window = 0,
    int Code = 0,
    int Scancode = 0,
    int Modifiers = 0,
    bool Repeat = false,
    uint Which = 0,
    int X = 0,
    int Y = 0,
    long TouchDevice = 0,
    long Finger = 0,
    float FX = 0f,
    float FY = 0f)
{
    public const uint WindowEvent = 0x200;
    public const uint KeyDown = 0x300;
    public const uint KeyUp = 0x301;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const uint ControllerButtonDown = 0x650;
    public const uint ControllerButtonUp = 0x651;
    public const uint ControllerDeviceRemoved = 0x653;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;

    public const int WindowFocusGained = 12;
    public const int WindowFocusLost = 13;

    public const int ButtonLeft = 1;
    public const int ButtonMiddle = 2;
    public const int ButtonRight = 3;

    /// <summary>The <see cref="Which"/> of mouse events SDL made up from a touch.</summary>
    public const uint TouchMouse = uint.MaxValue;

    public const int WheelFlipped = 1;

    /// <summary>Either Alt key, in <see cref="Modifiers"/>.</summary>
    public const int AltModifiers = 0x0100 | 0x0200;

    /// <summary>Reads the event at <paramref name="e"/> (an SDL_Event of SDL 2); false for events input does not use.</summary>
    public static unsafe bool TryRead(byte* e, out SdlEvent read)
    {
        uint type = *(uint*)e;
        uint window = *(uint*)(e + 8);
        read = type switch
        {
            WindowEvent => new SdlEvent(type, window, Code: e[12]),
            KeyDown or KeyUp => new SdlEvent(type, window, Code: *(int*)(e + 20), Scancode: *(int*)(e + 16), Modifiers: *(ushort*)(e + 24), Repeat: e[13] != 0),
            MouseMotion => new SdlEvent(type, window, Which: *(uint*)(e + 12), X: *(int*)(e + 20), Y: *(int*)(e + 24)),
            MouseButtonDown or MouseButtonUp => new SdlEvent(type, window, Code: e[16], Which: *(uint*)(e + 12), X: *(int*)(e + 20), Y: *(int*)(e + 24)),
            MouseWheel => new SdlEvent(type, window, Code: *(int*)(e + 24), Which: *(uint*)(e + 12), X: *(int*)(e + 16), Y: *(int*)(e + 20),
                FX: *(float*)(e + 28), FY: *(float*)(e + 32)),
            ControllerButtonDown or ControllerButtonUp => new SdlEvent(type, Code: e[12], Which: *(uint*)(e + 8)),
            ControllerDeviceRemoved => new SdlEvent(type, Which: *(uint*)(e + 8)),
            FingerDown or FingerUp or FingerMotion => new SdlEvent(type, *(uint*)(e + 44), TouchDevice: *(long*)(e + 8), Finger: *(long*)(e + 16),
                FX: *(float*)(e + 24), FY: *(float*)(e + 28)),
            _ => default,
        };
        return read.Type != 0;
    }
}
