/*
 * Calls an event's subscribers one by one, in subscription order on the caller's thread, because
 * invoking the combined delegate would stop at the first exception. The Raise overloads differ
 * only in the arguments they pass on. Each hands a caught exception to Report, which logs it as an
 * error against the owner, and then moves to the next subscriber.
 */
namespace Stagehand.Diagnostics;

/// <summary>
/// Raises a platform event (a button's click, a clip's end) so that a handler that throws is logged and the
/// handlers after it still hear the event. Walking the handlers allocates nothing.
/// </summary>
internal static class Handlers
{
    public static void Raise(Action? handlers, string category, string kind, ILogContext owner)
    {
        if (handlers is null)
        {
            return;
        }
        // Delegates are immutable, so a handler that unsubscribes another during this walk does
        // not stop it from being called this time.
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Report(e, category, kind, owner);
            }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T argument, string category, string kind, ILogContext owner)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                // Handlers share one argument: if it is a reference type, later handlers see what
                // earlier ones changed in it.
                handler(argument);
            }
            catch (Exception e)
            {
                Report(e, category, kind, owner);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, string category, string kind, ILogContext owner)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(first, second);
            }
            catch (Exception e)
            {
                Report(e, category, kind, owner);
            }
        }
    }

    /// <summary>
    /// Needs a non-empty kind, since its first letter picks the article: "end" gives "An end
    /// handler", "click" gives "A click handler".
    /// </summary>
    private static void Report(Exception e, string category, string kind, ILogContext owner) =>
        Log.Error(category, $"{("aeiou".Contains(kind[0]) ? "An" : "A")} {kind} handler of {owner.Name} threw: {e}", owner);
}
