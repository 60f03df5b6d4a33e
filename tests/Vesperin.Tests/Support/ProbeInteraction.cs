/*
 * Logs the calls made on probes into one static list they share, so a test can read their order
 * across objects. A fresh runtime session empties the list. Init, Register and Unregister run the
 * base call first and note it afterwards, so an entry there means the base call returned.
 */
using Stagehand;
using Vesperin.Interactions;

namespace Vesperin.Tests.Support;

/// <summary>An interaction that writes down every call the interaction manager makes on it, as "Label.Operation".</summary>
public sealed class ProbeInteraction : InteractionBase
{
    public string Label = "";

    public static readonly List<string> Calls = [];

    static ProbeInteraction()
    {
        Runtime.OnFreshSession(static () => Calls.Clear());
    }

    /// <summary>
    /// Cuts at the first dot, so a label must hold none: "A.Click" gives "A".
    /// </summary>
    public static List<string> Of(string operation) => [.. Calls.Where(c => c.EndsWith("." + operation, StringComparison.Ordinal)).Select(c => c[..c.IndexOf('.')])];

    public override void Click() => Calls.Add(Label + ".Click");

    public override void Hover() => Calls.Add(Label + ".Hover");

    public override void UnHover() => Calls.Add(Label + ".UnHover");

    public override void Init_Interaction()
    {
        base.Init_Interaction();
        Calls.Add(Label + ".Init");
    }

    public override void RegisterCallbacks()
    {
        base.RegisterCallbacks();
        Calls.Add(Label + ".Register");
    }

    public override void UnregisterCallbacks()
    {
        base.UnregisterCallbacks();
        Calls.Add(Label + ".Unregister");
    }
}
