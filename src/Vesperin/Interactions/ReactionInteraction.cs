using Stagehand.Core;
using Stagehand.Rendering;

namespace Vesperin.Interactions;

/// <summary>A tap makes a linked character show a reaction picture.</summary>
public sealed class ReactionInteraction : InteractionBase
{
    // Character reactions join here: the `_linkedCharacter` (CharacterReaction) field.

    [SerializeField]
    private Sprite? _reactionSprite;

    public Sprite? ReactionSprite => _reactionSprite;

    public override void Click()
    {
        // Character reactions join here: _linkedCharacter.DisplayReaction(_reactionSprite)
    }
}
