namespace Vesperin.Presentation;

/// <summary>Work run while the screen is black; several combine into one list, run in list order.</summary>
public delegate void TransitionCallback();
