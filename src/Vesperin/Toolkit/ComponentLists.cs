using Stagehand.Core;

namespace Vesperin.Toolkit;

/// <summary>
/// Keeps a manager's list of the components that announced scene objects bring: everything of a kind under an
/// object and its descendants, inactive ones included, listed once.
/// </summary>
public static class ComponentLists
{
    /// <summary>
    /// Lists each component under <paramref name="p_root"/> not yet in <paramref name="p_list"/>, calling
    /// <paramref name="p_added"/> before it joins and <paramref name="p_joined"/> after.
    /// </summary>
    public static void AddFrom<T>(GameObject p_root, List<T> p_list, List<T> p_scratch, Action<T>? p_added = null, Action<T>? p_joined = null) where T : class
    {
        Collect(p_root, p_scratch);
        foreach (var component in p_scratch)
        {
            if (p_list.Contains(component))
            {
                continue;
            }
            p_added?.Invoke(component);
            p_list.Add(component);
            p_joined?.Invoke(component);
        }
        p_scratch.Clear();
    }

    /// <summary>Takes each component under <paramref name="p_root"/> off <paramref name="p_list"/>, calling <paramref name="p_removed"/> for each that was listed.</summary>
    public static void RemoveFrom<T>(GameObject p_root, List<T> p_list, List<T> p_scratch, Action<T>? p_removed = null) where T : class
    {
        Collect(p_root, p_scratch);
        foreach (var component in p_scratch)
        {
            if (p_list.Remove(component))
            {
                p_removed?.Invoke(component);
            }
        }
        p_scratch.Clear();
    }

    private static void Collect<T>(GameObject p_root, List<T> p_scratch) where T : class
    {
        p_scratch.Clear();
        p_root.GetComponentsInChildren(p_scratch, includeInactive: true);
    }
}
