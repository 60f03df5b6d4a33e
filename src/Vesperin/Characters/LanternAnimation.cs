using System.Collections;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Physics2D;
using Stagehand.Routines;

namespace Vesperin.Characters;

/// <summary>A press on the lantern's collider nudges it: the animator's "move" bool is true for exactly one frame.</summary>
public sealed class LanternAnimation : Behaviour, IMouseDownHandler
{
    public const string MOVE_PARAM = "move";

    [SerializeField]
    private Animator? _animator;

    public void OnMouseDown()
    {
        if (!_animator.Exists())
        {
            return;
        }
        _animator.SetBool(MOVE_PARAM, true);
        StartRoutine(Reset());
    }

    private IEnumerator Reset()
    {
        yield return new WaitForEndOfFrame();
        if (_animator.Exists())
        {
            _animator.SetBool(MOVE_PARAM, false);
        }
    }
}
