using Stagehand.Core;
using Vesperin.Interactions;

namespace Vesperin.Characters;

/// <summary>A tap makes puppets react: every event of the list, in order, in the same frame.</summary>
public sealed class PuppetMaster : InteractionBase
{
    [SerializeField]
    private List<Puppet.PuppetEvent> _puppetEvents = [];

    public override void Click() => TriggerEvents();

    public void TriggerEvents() => Puppet.TriggerEventList(_puppetEvents);
}
