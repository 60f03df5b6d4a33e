/*
 * Shortens the calls tests make on a session by forwarding them to its host, content folder and
 * log book. The log queries work on a snapshot, so they see what has been logged up to the call.
 */
using Stagehand.Diagnostics;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

/// <summary>What the animation and tween tests ask of a session: frames, fixture documents, loads and the log.</summary>
public static class SessionExtensions
{
    public static void Frames(this TestSession session, int count) => session.Host.RunFrames(count);

    public static TestSession Write(this TestSession session, string relativePath, string text)
    {
        session.Content.Write(relativePath, text);
        return session;
    }

    /// <summary>
    /// Turns a null result into an exception that carries the logged errors, so a bad fixture
    /// document fails here with its cause.
    /// </summary>
    public static T Load<T>(this TestSession session, string assetPath) where T : class =>
        session.Runtime.Content.Load<T>(assetPath) ?? throw new InvalidOperationException($"{assetPath} did not load: {string.Join("; ", session.Errors())}");

    /// <summary>Error lines logged so far.</summary>
    public static List<string> Errors(this TestSession session) =>
        [.. session.Runtime.LogBook.Snapshot().Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    /// <summary>
    /// Matches one level exactly, not that level and above, and compares case-sensitively.
    /// </summary>
    public static int CountLogged(this TestSession session, string messagePart, LogLevel level) =>
        session.Runtime.LogBook.Snapshot().Count(e => e.Level == level && e.Message.Contains(messagePart, StringComparison.Ordinal));
}
