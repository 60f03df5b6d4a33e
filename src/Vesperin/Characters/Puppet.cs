using System.Collections;
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Routines;
using Vesperin.Toolkit;

namespace Vesperin.Characters;

/// <summary>
/// A character whose animator loops a clip (its idle) and, told to react, plays a reaction clip once and then returns
/// to the clip it was playing. States are addressed by clip name: the controller must have a state named exactly like
/// each clip. A reaction does not interrupt or queue behind another; a puppet switched off mid-reaction comes back in
/// the clip it left, ready to react again.
/// </summary>
public sealed class Puppet : Behaviour
{
    public const string DEFAULT_CLIP_NAME = "DefaultClipName";

    /// <summary>A reaction to play on a puppet.</summary>
    public struct PuppetEvent
    {
        public Puppet? puppetData;

        public AnimationData? animationData;
    }

    [SerializeField]
    private Animator? _animator;

    [SerializeField]
    private PuppetData? _puppetData;

    [SerializeField]
    private AnimationData? _startingAnimData;

    private string? _cachedClipName;
    private bool _isPuppedMode;
    private Routine? _resetAnimationRoutine;
    private readonly List<AnimatorClipInfo> _clipInfos = new(1);

    public PuppetData? PuppetData => _puppetData;

    public List<AnimationData?>? AnimationsData => _puppetData?.AnimationsData;

    public bool IsPuppedMode => _isPuppedMode;

    public string? CachedClipName => _cachedClipName;

    /// <summary>Plays each event whose puppet and animation are set; the others are reported and skipped.</summary>
    public static void TriggerEventList(List<PuppetEvent>? p_list)
    {
        if (p_list is null)
        {
            return;
        }
        foreach (var puppetEvent in p_list)
        {
            if (puppetEvent.puppetData.Exists() && puppetEvent.animationData is not null)
            {
                puppetEvent.puppetData.React(puppetEvent.animationData);
            }
            else
            {
                Debug.LogWarning("Puppet or AnimationData is null in PuppetEvent.", LogFilter.Animation);
            }
        }
    }

    public void React(AnimationData? p_reaction)
    {
        if (_isPuppedMode)
        {
            return;
        }
        if (p_reaction?.AnimClip is not { } clip || !_animator.Exists())
        {
            // Entering the reaction would leave the puppet waiting for a clip that never plays.
            Debug.LogError($"Puppet Reaction {p_reaction?.AnimationName} cannot play: {(_animator.Exists() ? "the animation has no clip" : "the puppet has no animator")}.",
                LogFilter.Animation, this);
            return;
        }
        _isPuppedMode = true;
        Debug.Log("Puppet Reaction " + p_reaction.AnimationName, LogFilter.Animation, this);
        _cachedClipName = GetCurrentClipName();
        Debug.Log("Cached Clip Name " + _cachedClipName, LogFilter.Animation, this);
        Debug.Log("Current Clip: " + _cachedClipName, LogFilter.Animation, this);
        _animator.CrossFade(clip.Name, 0f);
        _resetAnimationRoutine = StartRoutine(ResetAnimationRoutine(clip.Length));
    }

    /// <summary>The clip the animator plays on its first layer, or <see cref="DEFAULT_CLIP_NAME"/> with none.</summary>
    public string GetCurrentClipName()
    {
        if (_animator.Exists())
        {
            _animator.GetCurrentAnimatorClipInfo(0, _clipInfos);
            foreach (var info in _clipInfos)
            {
                if (info.Clip is { } clip)
                {
                    _clipInfos.Clear();
                    return clip.Name;
                }
            }
            _clipInfos.Clear();
        }
        return DEFAULT_CLIP_NAME;
    }

    /// <summary>Waits out the reaction (game time), then returns to the clip it interrupted.</summary>
    public IEnumerator ResetAnimationRoutine(float p_delay)
    {
        yield return new WaitForSeconds(p_delay);
        if (_animator.Exists() && _cachedClipName is not null)
        {
            _animator.CrossFade(_cachedClipName, 0f);
        }
        _resetAnimationRoutine = null;
        _isPuppedMode = false;
    }

    public AnimationData? TryFindAnimationData(AnimationClip? p_clip) => AnimationDatabase.FindByClip(_puppetData?.AnimationsData, p_clip);

    protected override void Start()
    {
        if (!_animator.Exists())
        {
            return;
        }
        _animator.KeepStateOnDisable = true;
        if (_startingAnimData?.AnimClip is { } clip)
        {
            _animator.CrossFade(clip.Name, 0f);
        }
    }

    protected override void OnEnable()
    {
        if (_isPuppedMode && !string.IsNullOrEmpty(_cachedClipName))
        {
            _isPuppedMode = false;
            if (_animator.Exists())
            {
                _animator.Play(_cachedClipName);
            }
        }
    }

    protected override void OnDisable()
    {
        // The pending return must not run while the puppet is away; coming back plays the cached clip instead.
        StopRoutine(_resetAnimationRoutine);
        _resetAnimationRoutine = null;
    }
}
