using System.Collections;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Tweening;
using Vesperin.Toolkit;

namespace Vesperin.Characters;

/// <summary>
/// Shows a character's reaction picture for a while: it fades in, stays, fades out and goes. A second reaction while
/// one shows changes the picture at once and fades in again; the first still fades out and goes on its own schedule.
/// </summary>
public sealed class CharacterReaction : Behaviour
{
    [SerializeField]
    private SpriteRenderer? _reactionSpriteRenderer;

    [SerializeField]
    private float _displayDuration;

    [SerializeField]
    private float _fadeTime;

    public SpriteRenderer? ReactionSpriteRenderer => _reactionSpriteRenderer;

    public void DisplayReaction(Sprite? p_sprite)
    {
        if (!_reactionSpriteRenderer.Exists())
        {
            Debug.LogError("Missing Image Reference", LogFilter.Animation, this);
            return;
        }
        _reactionSpriteRenderer.Sprite = p_sprite;
        StartRoutine(DisplayReaction_Routine());
    }

    private IEnumerator DisplayReaction_Routine()
    {
        var renderer = _reactionSpriteRenderer!;
        renderer.GameObject.SetActive(true);
        renderer.TweenAlpha(1f, _fadeTime);
        yield return new WaitForSeconds(_fadeTime + _displayDuration);
        if (!renderer.Exists())
        {
            yield break;
        }
        renderer.TweenAlpha(0f, _fadeTime);
        yield return new WaitForSeconds(_fadeTime);
        if (renderer.Exists())
        {
            renderer.GameObject.SetActive(false);
        }
    }
}
