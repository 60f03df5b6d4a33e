/*
 * Keeps running animators in a main list and newcomers in a joining list, so starting or stopping
 * one in the middle of a pass never changes the list being walked. Register and Unregister set
 * flags and queue; Advance takes in the newcomers, steps the main list by index, then sweeps out
 * the leavers. IsListed says an animator sits in one of the two lists, IsRunning that it should be
 * stepped, and they may differ between a stop and the next pass.
 */
using Stagehand.Content;

namespace Stagehand.Animation;

/// <summary>
/// Advances every running animator of a runtime once a frame (frame step 8, with the tweens), and makes clips
/// (<c>*.anim.json</c>) and controllers (<c>*.controller.json</c>) loadable content. Animators that start running
/// during the pass join at the next one; ones that stop are dropped after it.
/// </summary>
public sealed class AnimatorSystem
{
    public const string ClipExtension = ".anim.json";
    public const string ControllerExtension = ".controller.json";

    private readonly Runtime _runtime;
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _joining = [];
    private bool _hasLeavers;

    internal AnimatorSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(AnimationClip), [ClipExtension], ClipDocument.Load));
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(AnimatorController), [ControllerExtension], ControllerDocument.Load));
    }

    /// <summary>Animators currently advanced each frame.</summary>
    public int RunningCount
    {
        get
        {
            // Counts by flag, not by list length, because stopped animators stay listed until
            // Advance drops them.
            int count = 0;
            foreach (var a in _animators)
            {
                count += a.IsRunning ? 1 : 0;
            }
            foreach (var a in _joining)
            {
                count += a.IsRunning ? 1 : 0;
            }
            return count;
        }
    }

    internal void Register(Animator animator)
    {
        animator.IsRunning = true;
        // An animator stopped and restarted before the sweep is still listed, so setting the flag
        // is enough; listing it twice would advance it twice a frame.
        if (!animator.IsListed)
        {
            animator.IsListed = true;
            _joining.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        animator.IsRunning = false;
        _hasLeavers = true;
    }

    internal void Advance()
    {
        foreach (var a in _joining)
        {
            if (a.IsRunning)
            {
                _animators.Add(a);
            }
            else
            {
                a.IsListed = false;
            }
        }
        _joining.Clear();

        var time = _runtime.Time;
        int frame = time.FrameCount;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var animator = _animators[i];
            if (!animator.IsRunning || animator.IsDestroyed)
            {
                continue;
            }
            // Caught per animator, so one that throws does not keep those after it from advancing
            // this frame.
            try
            {
                animator.Advance(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime, frame);
            }
            catch (Exception e)
            {
                animator.ReportException(e, "animation");
            }
        }

        if (_hasLeavers)
        {
            _hasLeavers = false;
            _animators.RemoveAll(static a =>
            {
                // The flags are read again here, so an animator that was stopped and restarted
                // meanwhile keeps its place.
                if (a.IsRunning && !a.IsDestroyed)
                {
                    return false;
                }
                a.IsListed = false;
                return true;
            });
        }
    }
}
