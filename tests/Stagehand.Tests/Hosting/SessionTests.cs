/*
 * Checks the life of a session: what it resets when it starts, what it passes on while it runs and
 * what it tears down when it ends. A TestSession makes its runtime the current one, and the static
 * entry points for preferences, log and application act on that, so sessions must follow one
 * another and be disposed. The hooks registered in the static constructor let the tests count
 * fresh starts and make one fail on demand. The order of events is read from the shared Journal.
 */
using Stagehand.Core;
using Stagehand.Tests.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Hosting;

public class SessionTests
{
    /// <summary>
    /// Grows for as long as the process lives, so tests compare it with an earlier reading and not
    /// with a fixed number.
    /// </summary>
    private static int _resets;
    private static bool _failNextReset;

    /// <summary>
    /// The hooks outlive a single test. The test runner creates a new instance of this class for
    /// each test, so registering them in an instance constructor would add them again each time and
    /// the count would rise by more than one per session.
    /// </summary>
    static SessionTests()
    {
        Runtime.OnFreshSession(() => _resets++);
        Runtime.OnFreshSession(() =>
        {
            if (_failNextReset)
            {
                // Cleared before throwing, so exactly one start fails and the next session can
                // begin.
                _failNextReset = false;
                throw new InvalidOperationException("reset failed");
            }
        });
    }

    [Fact]
    public void A_session_that_fails_to_start_is_not_left_current()
    {
        _failNextReset = true;

        Assert.Throws<InvalidOperationException>(() => new TestSession());

        // The constructor threw, so the caller has nothing to dispose; the failed start must
        // itself have withdrawn the runtime.
        Assert.Null(Runtime.CurrentOrNull);
        using var next = new TestSession();
        Assert.Same(next.Runtime, Runtime.Current);
    }

    [Fact]
    public void Two_sessions_one_after_the_other_share_nothing()
    {
        GameObject first;
        int resetsBefore;
        using (var one = new TestSession())
        {
            // Read after the first session has started, so the only reset counted afterwards is
            // the one made by the second.
            resetsBefore = _resets;
            first = new GameObject("FromOne");
            first.AddComponent<UpdateOnly>();
            Stagehand.Storage.Preferences.SetInt("k", 1);
            Stagehand.Diagnostics.Log.Info("Test", "said in one");
            // The steps up to here and below leave a mark in each kind of state that could leak:
            // objects, preferences, log, time scale, frame count and journal.
            one.Runtime.Time.TimeScale = 0.25f;
            one.Host.RunFrames(3);
            Journal.Add("from one");
        }

        using var two = new TestSession();

        Assert.Equal(resetsBefore + 1, _resets);
        Assert.Same(two.Runtime, Runtime.Current);
        Assert.Empty(Journal.Entries);
        Assert.Null(two.Runtime.Scenes.Find("FromOne"));
        Assert.True(first.IsDestroyed);
        Assert.Equal((0, 1f, 0.0), (two.Runtime.Time.FrameCount, two.Runtime.Time.TimeScale, two.Runtime.Time.TimeSinceStart));
        Assert.False(Stagehand.Storage.Preferences.HasKey("k"));
        Assert.False(two.Runtime.LogBook.Contains("said in one"));
        // Running frames shows that the first session's component is no longer updated; an empty
        // journal at the start alone would not prove that.
        two.Host.RunFrames(2);
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void Ending_a_session_runs_quit_hooks_then_tears_everything_down()
    {
        var session = new TestSession();
        var kept = new GameObject("Kept");
        kept.AddComponent<Recorder>();
        // Kept is created first but is set apart from the scene, and its hooks therefore come
        // after Plain's in the expected order.
        Stagehand.Core.Object.DontDestroyOnLoad(kept);
        new GameObject("Plain").AddComponent<Recorder>();
        session.Host.RunFrame();
        // Leaves out the entries from start-up and the first frame, so that only those from the
        // ending are compared.
        int mark = Journal.Mark();

        session.Dispose();

        var ending = Journal.Since(mark);
        // Both objects hear about the quit before either is disabled, so a quit hook can still
        // rely on the other objects.
        Assert.Equal(["Plain.OnApplicationQuit", "Kept.OnApplicationQuit"], ending.Take(2));
        Assert.Equal(["Plain.OnDisable", "Plain.OnDestroy", "Kept.OnDisable", "Kept.OnDestroy"], ending.Skip(2));
        Assert.Throws<InvalidOperationException>(() => Runtime.Current);

        // A host that ticks once more while closing runs nothing.
        session.Host.RunFrame();
        Assert.Equal(1, session.Runtime.Time.FrameCount);
        Assert.Equal(1, session.Host.PresentedFrames);
    }

    [Fact]
    public void Quitting_stops_the_host_after_the_frame()
    {
        using var session = new TestSession();
        var quitter = new GameObject("Q").AddComponent<QuitsAtFrame>();
        quitter.Frame = 3;
        int raised = 0;
        session.Runtime.Application.QuitRequested += () => raised++;

        // Ten frames are asked for but the component quits in the third, and that frame is
        // completed before the host stops.
        session.Host.RunFrames(10);
        // Asking again when a quit is already under way must not raise the event a second time.
        Stagehand.Application.Quit();

        Assert.Equal(3, session.Frame);
        Assert.True(Stagehand.Application.IsQuitRequested);
        Assert.Equal(1, raised);
        Assert.False(session.Host.RunUntil(() => false, 5));
    }

    [Fact]
    public void Focus_changes_reach_active_behaviours_once_per_change()
    {
        using var session = new TestSession();
        new GameObject("On").AddComponent<Recorder>();
        Make.Inactive("Off").AddComponent<Recorder>();

        session.Runtime.Application.SetFocus(false);
        // Repeats the current state, so it must not reach the behaviours: three calls give two
        // entries.
        session.Runtime.Application.SetFocus(false);
        session.Runtime.Application.SetFocus(true);

        // The "Off." filter is there to let any call on the inactive object show up and break the
        // comparison.
        Assert.Equal(["On.OnApplicationFocus(False)", "On.OnApplicationFocus(True)"], Journal.Matching("On.OnApplicationFocus", "Off."));
        Assert.True(Stagehand.Application.HasFocus);
    }

    [Theory]
    [InlineData("https://example.org/chat", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        using var session = new TestSession();

        Assert.Equal(opened, Stagehand.Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, session.Host.OpenedUrls.Count);
        // A refusal must leave a log message, and a link that was opened must not.
        Assert.Equal(!opened, session.Runtime.LogBook.Contains("only http and https"));
    }

    [Fact]
    public void The_version_comes_from_the_project()
    {
        using var session = new TestSession();
        Assert.Equal("9.8.7", Stagehand.Application.Version);
    }

    private sealed class QuitsAtFrame : Behaviour
    {
        public int Frame;

        protected override void Update()
        {
            if (Stagehand.Timing.Time.FrameCount == Frame)
            {
                Stagehand.Application.Quit();
            }
        }
    }
}
