using Stagehand.Core;

namespace Stagehand.UI;

/// <summary>
/// Fades and gates a branch of the UI: <see cref="Alpha"/> multiplies everything below it (groups multiply down
/// the tree unless one ignores its parents), and <see cref="Interactable"/> / <see cref="BlocksRaycasts"/> say
/// whether the branch takes input. A disabled group has no effect.
/// </summary>
public class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    [SerializeField]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [SerializeField]
    public bool Interactable { get; set; } = true;

    [SerializeField]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts a new branch: groups above this one no longer apply.</summary>
    [SerializeField]
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha the groups on and above <paramref name="transform"/> give it.</summary>
    public static float AlphaFor(Transform transform)
    {
        float alpha = 1f;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return alpha;
    }

    /// <summary>Whether every group on and above <paramref name="transform"/> lets it be interacted with.</summary>
    public static bool IsInteractable(Transform transform) => EveryGroupAllows(transform, static g => g.Interactable);

    /// <summary>Whether every group on and above <paramref name="transform"/> lets pointer rays hit it.</summary>
    public static bool BlocksRaycastsFor(Transform transform) => EveryGroupAllows(transform, static g => g.BlocksRaycasts);

    private static bool EveryGroupAllows(Transform transform, Func<CanvasGroup, bool> allows)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!allows(group))
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }
}
