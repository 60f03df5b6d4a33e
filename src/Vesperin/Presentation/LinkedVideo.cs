using System.Collections;
using Stagehand.Core;
using Stagehand.Routines;
using Stagehand.Video;
using Vesperin.Interactions;
using Vesperin.Levels;

namespace Vesperin.Presentation;

/// <summary>
/// Plays a clip once, <see cref="_delay"/> seconds of game time after a scene interaction is first used. The handler
/// lets go of the interaction at its first call, so a second use is not even heard.
/// </summary>
public sealed class LinkedVideo : Behaviour
{
    /// <summary>Authored; the clip played is <see cref="clipData"/>'s.</summary>
    [SerializeField]
    public VideoClip? clip;

    [SerializeField]
    public InteractionBase? interaction;

    [SerializeField]
    private float _delay;

    [SerializeField]
    public VideoClipData? clipData;

    [SerializeField]
    public bool used;

    public float Delay => _delay;

    protected override void Awake()
    {
        if (interaction.Exists())
        {
            interaction.OnInteraction += Callback_OnInteraction;
        }
    }

    protected override void OnDestroy()
    {
        // The interaction may outlive this component; it must not call a destroyed one.
        if (interaction is not null)
        {
            interaction.OnInteraction -= Callback_OnInteraction;
        }
    }

    public void Callback_OnInteraction()
    {
        if (interaction is not null)
        {
            interaction.OnInteraction -= Callback_OnInteraction;
        }
        if (used)
        {
            return;
        }
        used = true;
        StartRoutine(PlayAfterDelay());
    }

    private IEnumerator PlayAfterDelay()
    {
        yield return new WaitForSeconds(_delay);
        UIManager.PlayClip(clipData, null);
    }
}
