using System.Collections;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Routines;
using Stagehand.Tweening;

namespace Vesperin.Presentation;

/// <summary>
/// Shows and hides a group of sprites, at once or with a short fade. Every sprite is tinted white by these
/// operations. With <see cref="_triggerOnlyOnce"/> the first hide is final.
/// </summary>
public class VisualObject : Behaviour
{
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);

    [SerializeField]
    protected bool _isVisible;

    [SerializeField]
    private bool _instant;

    [SerializeField]
    protected bool _triggerOnlyOnce;

    /// <summary>Authored; nothing reads it.</summary>
    [SerializeField]
    private bool _empty;

    [SerializeField]
    private List<SpriteRenderer?> _spriteRenderers = [];

    private bool _triggered;

    [SerializeField]
    private float _fadeTime = 0.3f;

    private Routine? _visualRoutine;

    public virtual bool IsVisible => _isVisible;

    public bool IsEmpty => _empty;

    public bool Triggered => _triggered;

    /// <summary>The first hide is final: <see cref="Triggered"/> then decides what later shows and hides do.</summary>
    public bool TriggerOnlyOnce => _triggerOnlyOnce;

    public float FadeTime => _fadeTime;

    public IReadOnlyList<SpriteRenderer?> SpriteRenderers => _spriteRenderers;

    /// <summary>The last hide's wait before the object goes, while it runs.</summary>
    public Routine? VisualRoutine => _visualRoutine;

    /// <summary>Shows or hides every visual of a list; empty entries are skipped.</summary>
    public static void SetAllVisible(List<VisualObject?> p_visuals, bool p_visible)
    {
        foreach (var visual in p_visuals)
        {
            if (visual.Exists())
            {
                visual.SetVisibility(p_visible);
            }
        }
    }

    /// <summary>Waits out the fade, then deactivates the object.</summary>
    protected virtual IEnumerator HideRoutine()
    {
        yield return new WaitForSeconds(_fadeTime);
        GameObject.SetActive(false);
    }

    public virtual void SetVisibility(bool p_visible)
    {
        if (p_visible)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public virtual void Show()
    {
        if (_triggerOnlyOnce && _triggered)
        {
            return;
        }
        _isVisible = true;
        GameObject.SetActive(true);
        foreach (var renderer in _spriteRenderers)
        {
            if (!renderer.Exists())
            {
                continue;
            }
            if (_instant)
            {
                renderer.Color = Opaque;
                renderer.GameObject.SetActive(true);
            }
            else
            {
                renderer.Color = Transparent;
                renderer.GameObject.SetActive(true);
                renderer.TweenColor(Opaque, _fadeTime);
            }
        }
    }

    public virtual void Hide()
    {
        if (_triggerOnlyOnce && _triggered)
        {
            return;
        }
        _isVisible = false;
        _triggered = true;
        if (_instant)
        {
            foreach (var renderer in _spriteRenderers)
            {
                if (renderer.Exists())
                {
                    renderer.Color = Transparent;
                    renderer.GameObject.SetActive(false);
                }
            }
            return;
        }
        foreach (var renderer in _spriteRenderers)
        {
            if (!renderer.Exists())
            {
                continue;
            }
            renderer.Color = Opaque;
            renderer.GameObject.SetActive(true);
            var faded = renderer.GameObject;
            renderer.TweenColor(Transparent, _fadeTime).OnComplete(() => faded.SetActive(false));
        }
        if (GameObject.ActiveInHierarchy)
        {
            _visualRoutine = StartRoutine(HideRoutine());
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
