namespace Vesperin.Flow;

/// <summary>
/// Raises the game's events. An event nobody listens to is simply skipped. The delegate handed in is the list as it
/// was when the broadcast began, so listeners added or removed by a listener only count from the next broadcast.
/// A listener that throws stops the broadcast and the exception reaches the raiser: nothing is swallowed here.
/// </summary>
public static class ActionExtension
{
    public static void SafeInvoke(this Action? action)
    {
        if (action is null)
        {
            return;
        }
        action();
    }

    public static void SafeInvoke<T1>(this Action<T1>? action, T1 arg1)
    {
        if (action is null)
        {
            return;
        }
        action(arg1);
    }

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2)
    {
        if (action is null)
        {
            return;
        }
        action(arg1, arg2);
    }

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3)
    {
        if (action is null)
        {
            return;
        }
        action(arg1, arg2, arg3);
    }

    public static void SafeInvoke<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (action is null)
        {
            return;
        }
        action(arg1, arg2, arg3, arg4);
    }
}
