/*
 * Forwards each static call to the current runtime's analytics client and keeps no state; the
 * client is looked up again on every call, so a change of runtime takes effect at once.
 */
namespace Stagehand.Analytics;

/// <summary>The current runtime's analytics client (see <see cref="AnalyticsClient"/>).</summary>
public static class AnalyticsService
{
    private static AnalyticsClient Client => Runtime.Current.Analytics;

    public static Task InitializeAsync(string environmentName) => Client.InitializeAsync(environmentName);

    public static void StartDataCollection() => Client.StartDataCollection();

    public static void RecordEvent(AnalyticsEvent analyticsEvent) => Client.RecordEvent(analyticsEvent);

    public static bool Flush() => Client.Flush();
}
