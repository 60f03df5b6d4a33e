/*
 * Forwards each tap to the character assigned in the serialized field, which is asked to display
 * this object's sprite; nothing is remembered between taps.
 */
using Stagehand.Core;
using Stagehand.Rendering;
using Vesperin.Characters;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>A tap makes a linked character show a reaction picture.</summary>
public sealed class ReactionInteraction : InteractionBase
{
    [SerializeField]
    private CharacterReaction? _linkedCharacter;

    [SerializeField]
    private Sprite? _reactionSprite;

    public Sprite? ReactionSprite => _reactionSprite;

    public override void Click()
    {
        if (!_linkedCharacter.Exists())
        {
            Debug.LogError("Reaction Interaction has no linked Character", LogFilter.Interaction, this);
            return;
        }
        // Only the character is checked above, so the sprite passed on may be null.
        _linkedCharacter.DisplayReaction(_reactionSprite);
    }
}
