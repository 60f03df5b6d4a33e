using System.Collections;
using System.Numerics;
using Stagehand;
using Stagehand.Animation;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Rendering;
using Stagehand.Routines;
using Vesperin.Flow;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Toolkit;

namespace Vesperin.Interactions;

/// <summary>
/// Base of everything the player can tap in a level. It sits on a scene object whose 2D collider is on the
/// "Interaction" layer. The interaction manager registers it when its scene is announced
/// (<see cref="RegisterCallbacks"/>, then <see cref="Init_Interaction"/>), calls <see cref="Click"/>,
/// <see cref="Hover"/> and <see cref="UnHover"/> as the pointer dictates, and unregisters it when the scene leaves.
/// </summary>
public abstract class InteractionBase : Behaviour
{
    /// <summary>Whether the pointer ray stops at this interaction.</summary>
    public enum EventTypeEnum
    {
        Blocking = 0,
        Passthrough = 1,
    }

    [SerializeField]
    protected VisualObject? _visualObject;

    [SerializeField]
    protected SpriteRenderer? _spriteRenderer;

    [SerializeField]
    protected Animator? _animator;

    [SerializeField]
    protected EventTypeEnum _eventType = EventTypeEnum.Blocking;

    [SerializeField]
    protected bool _isInteractionActive = true;

    [SerializeField]
    protected ActivationAnimation? _activationAnimation;

    /// <summary>The level is complete when this drop target's activation ends.</summary>
    [SerializeField]
    protected bool _isEndLevel;

    [SerializeField]
    protected bool _isDayNight;

    [SerializeField]
    protected Sprite? _daySprite;

    [SerializeField]
    protected Sprite? _nightSprite;

    [SerializeField]
    protected AudioEvent? _positiveUseAudioEvent;

    [SerializeField]
    protected AudioEvent? _negativeUseAudioEvent;

    /// <summary>Smoothing time of a drag's follow, in seconds.</summary>
    [SerializeField]
    protected float _mouseDragSpeed;

    protected Vector3 _velocity;
    protected Vector3 _originalPosition;
    protected bool _clicked;
    protected Routine? _followRoutine;

    /// <summary>The player achieved something (an accepted drop's activation ended, a pick-up, a flip after the first).</summary>
    public static event Action? OnInteractGlobal;

    /// <summary>This interaction was used.</summary>
    public event Action? OnInteraction;

    static InteractionBase()
    {
        Runtime.OnFreshSession(static () => OnInteractGlobal = null);
    }

    public bool IsInteractionActive
    {
        get => _isInteractionActive;
        set => _isInteractionActive = value;
    }

    public EventTypeEnum EventType => _eventType;

    public bool IsEndLevel => _isEndLevel;

    public Vector3 OriginalPosition => _originalPosition;

    public VisualObject? VisualObject => _visualObject;

    public ActivationAnimation? ActivationAnimation => _activationAnimation;

    protected static void RaiseOnInteractGlobal() => OnInteractGlobal.SafeInvoke();

    protected void RaiseOnInteraction() => OnInteraction.SafeInvoke();

    public virtual void PlayPositiveUseAudio()
    {
        if (_positiveUseAudioEvent is not null)
        {
            AudioManager.SendAudioEvent(_positiveUseAudioEvent);
        }
    }

    public virtual void PlayNegativeUseAudio()
    {
        if (_negativeUseAudioEvent is not null)
        {
            AudioManager.SendAudioEvent(_negativeUseAudioEvent);
        }
    }

    public virtual void Init_Interaction()
    {
        _originalPosition = Transform.Position;
    }

    public virtual void Reset_Interaction()
    {
        Transform.Position = _originalPosition;
    }

    public virtual void Hover()
    {
    }

    public virtual void UnHover()
    {
    }

    public virtual void Click()
    {
    }

    public virtual void RegisterCallbacks()
    {
        DayNightFlipInteraction.OnDayNightChange += Callback_OnDayNightChange;
    }

    public virtual void UnregisterCallbacks()
    {
        DayNightFlipInteraction.OnDayNightChange -= Callback_OnDayNightChange;
    }

    public virtual void SetupAnimReferences()
    {
        if (_animator.Exists())
        {
            _animator.KeepStateOnDisable = true;
        }
    }

    public virtual void ReceiveInteractionData(ItemData? p_data)
    {
    }

    public virtual void OnActivationAnimationEnd()
    {
    }

    public virtual void OnHideListener()
    {
    }

    public virtual void OnShowListener()
    {
    }

    /// <summary>Shows the day or the night sprite, for an interaction marked as following the time of day.</summary>
    public virtual void Callback_OnDayNightChange(DayNightFlipInteraction.DayNightEnum p_time)
    {
        if (_isDayNight)
        {
            DayNightSprite.ShowSpriteOf(p_time, _spriteRenderer, _daySprite, _nightSprite, this);
        }
    }

    /// <summary>Makes the visual invisible, or without one deactivates the object.</summary>
    protected void HideSelf()
    {
        if (_visualObject.Exists())
        {
            _visualObject.SetVisibility(false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Makes the visual visible, or without one activates the object.</summary>
    protected void ShowSelf()
    {
        if (_visualObject.Exists())
        {
            _visualObject.SetVisibility(true);
        }
        else
        {
            GameObject.SetActive(true);
        }
    }

    /// <summary>Shows the first list, then hides the second; an empty entry is reported and the walk goes on.</summary>
    protected void RevealObjects(List<VisualObject?> p_show, List<VisualObject?> p_hide)
    {
        foreach (var visual in p_show)
        {
            if (visual.Exists())
            {
                visual.SetVisibility(true);
            }
            else
            {
                Debug.LogError("Null Elements Found In Objects To Show", LogFilter.Interaction, this);
            }
        }
        foreach (var visual in p_hide)
        {
            if (visual.Exists())
            {
                visual.SetVisibility(false);
            }
            else
            {
                Debug.LogError("Null Elements Found In Objects To Hide", LogFilter.Interaction, this);
            }
        }
    }

    /// <summary>A routine step: shows a feedback visual (unless it already shows), waits, then hides it.</summary>
    protected static IEnumerator ShowFeedbackFor(VisualObject? p_visual, float p_seconds)
    {
        if (p_visual.Exists() && !p_visual.IsVisible)
        {
            p_visual.SetVisibility(true);
        }
        yield return new WaitForSeconds(p_seconds);
        if (p_visual.Exists())
        {
            p_visual.SetVisibility(false);
        }
    }

    /// <summary>Stops a running feedback routine and clears its handle, hiding <paramref name="p_visual"/> when given; false when none ran.</summary>
    protected bool StopFeedback(ref Routine? p_routine, VisualObject? p_visual)
    {
        if (p_routine is null)
        {
            return false;
        }
        StopRoutine(p_routine);
        p_routine = null;
        if (p_visual.Exists())
        {
            p_visual.SetVisibility(false);
        }
        return true;
    }

    /// <summary>Starts the activation animation by activating its object (its clip then reports the end), or ends it at once without one.</summary>
    protected void PlayActivation()
    {
        if (_activationAnimation.Exists())
        {
            _activationAnimation.GameObject.SetActive(true);
        }
        else
        {
            OnActivationAnimationEnd();
        }
    }
}
