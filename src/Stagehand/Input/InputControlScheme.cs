namespace Stagehand.Input;

/// <summary>A named set of devices and the binding group that goes with it.</summary>
public sealed record InputControlScheme(string Name, string BindingGroup, IReadOnlyList<string> DevicePaths);
