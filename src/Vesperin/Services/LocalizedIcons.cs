/*
 * Holds one sprite reference per controller glyph, next to an enum that numbers the glyphs; it is
 * plain data, and nothing here links an enum value to a sprite field.
 */
using Stagehand.Core;
using Stagehand.Rendering;

namespace Vesperin.Services;

/// <summary>The controller button glyphs, for scenes that show which button to press. No game code reads it.</summary>
public sealed class LocalizedIcons : DataAsset
{
    /// <summary>The glyphs by name; 18 to 25 are not used.</summary>
    public enum LocalizedIconEnum
    {
        A = 0,
        B = 1,
        X = 2,
        Y = 3,
        RT = 4,
        LT = 5,
        Start = 6,
        Select = 7,
        /// <summary>
        /// Each pressed glyph is its plain one plus 8: A is 0 and A_Pressed 8, Y is 3 and Y_Pressed
        /// 11.
        /// </summary>
        A_Pressed = 8,
        B_Pressed = 9,
        X_Pressed = 10,
        Y_Pressed = 11,
        RB = 12,
        LB = 13,
        Up = 14,
        Down = 15,
        Left = 16,
        Right = 17,
        Joystick_L = 26,
        Joystick_R = 27,
    }

    /// <summary>
    /// The fields follow another order than the enum, so an enum value cannot serve as an index
    /// into them. A glyph left unassigned is null.
    /// </summary>
    public Sprite? Input_Button_Action_Down;
    public Sprite? Input_Button_Action_Left;
    public Sprite? Input_Button_Action_Right;
    public Sprite? Input_Button_Action_Up;
    public Sprite? Input_Button_Action_Down_Pressed;
    public Sprite? Input_Button_Action_Left_Pressed;
    public Sprite? Input_Button_Action_Right_Pressed;
    public Sprite? Input_Button_Action_Up_Pressed;
    public Sprite? Input_Button_UP;
    public Sprite? Input_Button_DOWN;
    public Sprite? Input_Button_LEFT;
    public Sprite? Input_Button_RIGHT;
    public Sprite? Input_Button_JOYSTICK_RIGHT;
    public Sprite? Input_Button_JOYSTICK_LEFT;
    public Sprite? Input_Button_RT;
    public Sprite? Input_Button_LT;
    public Sprite? Input_Button_RB;
    public Sprite? Input_Button_LB;
    public Sprite? Input_Button_Start;
    public Sprite? Input_Button_Select;
}
