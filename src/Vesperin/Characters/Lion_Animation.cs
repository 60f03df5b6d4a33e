using Stagehand.Animation;
using Stagehand.Core;

namespace Vesperin.Characters;

/// <summary>The lion's touch: scene events set the animator bool named by <see cref="touchKey"/>.</summary>
public sealed class Lion_Animation : Behaviour
{
    [SerializeField]
    public Animator? animator;

    [SerializeField]
    public string touchKey = "touchKey";

    public void SetBool(bool value)
    {
        if (animator.Exists())
        {
            animator.SetBool(touchKey, value);
        }
    }
}
