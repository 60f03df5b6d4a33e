using Stagehand.Core;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Presentation;

namespace Vesperin.Tests.Development;

/// <summary>An interaction whose tap plays a clip behind its transitions and, once the clip hands back, shows what it reveals.</summary>
public sealed class ClipInteraction : InteractionBase
{
    // Authored fields are written by content binding, which the compiler cannot see.
#pragma warning disable CS0649
    [SerializeField]
    private VideoClipData? _clip;

    [SerializeField]
    private VisualObject? _reveal;
#pragma warning restore CS0649

    /// <summary>Clips that played to their end and handed back, in every game of this process.</summary>
    public static int HandedBack { get; set; }

    public override void Click() => UIManager.PlayClip(_clip, () =>
    {
        HandedBack++;
        _reveal?.SetVisibility(true);
    });
}
