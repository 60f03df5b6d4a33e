namespace Stagehand.Input;

/// <summary>What a control or an action gives when read.</summary>
public enum InputValueKind
{
    /// <summary>Nothing to read (a group of controls, such as one touch), or not known yet.</summary>
    None,
    Float,
    Vector2,
}
