namespace Stagehand.Input;

/// <summary>Which part of a pointer a control reads; actions bound to several pointers read them as one.</summary>
internal enum PointerRole
{
    None,
    Press,
    Position,
}
