using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vesperin.Desktop.Tests.Window;

/// <summary>
/// Real X events (xdotool) into the game's window on Dev/Playground. What the game's input saw is its own recording
/// (<c>--record</c>); what its UI did is the click button's counter, compared with a run that tapped by script.
/// </summary>
public sealed partial class InputWindowTests : IDisposable
{
    /// <summary>The click button's face, in pixels of the 1280×720 window from its top-left.</summary>
    private const int ButtonX = (int)(Playground.ButtonFaceX * 1280), ButtonY = (int)((1 - Playground.ButtonFaceY) * 720);

    /// <summary>A display of its own, for the window manager these tests run.</summary>
    private const string Display = "1366x768";

    /// <summary>
    /// Runs the driver's steps under a window manager with the game's window active, then closes the window as a
    /// user would (Alt+F4), so the run lasts as long as its steps however busy the machine is.
    /// </summary>
    private static string UnderWindowManager(string steps) => $"""
        openbox --replace >/dev/null 2>&1 &
        wm=$!
        for i in $(seq 100); do xprop -root _NET_SUPPORTING_WM_CHECK 2>/dev/null | grep -q 'window id' && break; sleep 0.1; done
        # Until a window is active the manager has no active window to report, which xdotool says on stderr.
        xdotool windowactivate --sync $window 2>/dev/null
        sleep 0.5
        {steps}
        xdotool windowactivate --sync $window
        xdotool key alt+F4
        while kill -0 $game 2>/dev/null; do sleep 0.1; done
        kill $wm
        """;

    private readonly ITestOutputHelper _output;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vesperin-input-window-" + Guid.NewGuid().ToString("N"));

    public InputWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [WindowFact(needsXvfb: true, needsXdotool: true, needsWindowManager: true)]
    public void Plain_clicks_and_key_taps_with_no_hold_reach_the_game_every_time()
    {
        const int taps = 10;
        // xdotool's plain click presses and releases at once, well inside one frame; so does a key tap.
        string steps = $"""
            xdotool mousemove --window $window {ButtonX} {ButtonY}
            sleep 0.3
            for i in $(seq {taps}); do xdotool click 1; sleep 0.25; done
            xdotool mousemove --window $window 1200 60
            for i in $(seq {taps}); do xdotool key Escape; sleep 0.2; done
            xdotool key F11; sleep 0.7
            xdotool key alt+Return; sleep 0.7
            xdotool key alt+Return; sleep 0.7
            xdotool key F11; sleep 0.7
            """;
        var (result, record, shot) = Drive(UnderWindowManager(steps));

        Assert.Equal(taps, Count(record, " press "));
        Assert.Equal(taps, Count(record, " release "));
        Assert.Equal(taps, Count(record, " keydown Escape"));
        Assert.Equal(taps, Count(record, " keyup Escape"));
        Assert.Equal(2, Count(result.Output, "Fullscreen at 1366x768."));
        Assert.Equal(2, Count(result.Output, "Windowed at 1280x720."));
        AssertSameCount(shot, Scripted(taps));
    }

    [WindowFact(needsXvfb: true, needsXdotool: true, needsWindowManager: true)]
    public void A_click_on_a_window_over_the_game_and_input_sent_while_it_lacks_the_focus_do_not_reach_it()
    {
        string steps = $$"""
            eval $(xdotool getwindowgeometry --shell $window)
            xmessage -geometry 400x200+$((X + 10))+$((Y + 100)) "over the game" &
            cover=$!
            sleep 1.5
            xdotool mousemove $((X + {{ButtonX}})) $((Y + {{ButtonY}}))
            sleep 0.3
            echo "game window $window, under the pointer $(xdotool getmouselocation --shell | grep WINDOW)"
            # Held, then clicked, on the window over the game's button; a key for that window.
            xdotool mousedown 1; sleep 0.3; xdotool mouseup 1; sleep 0.3
            xdotool click 1; sleep 0.3
            xdotool key Escape; sleep 0.3
            # The covering window has the focus now: what is sent straight to the game must not count either.
            xdotool keydown --window $window Escape; sleep 0.3; xdotool keyup --window $window Escape; sleep 0.3
            xdotool click --window $window 1; sleep 0.3
            kill $cover
            sleep 0.8
            xdotool windowactivate --sync $window
            sleep 0.5
            xdotool mousemove --window $window {{ButtonX}} {{ButtonY}}
            sleep 0.3
            for i in 1 2; do xdotool click 1; sleep 0.3; done
            for i in 1 2; do xdotool key Escape; sleep 0.3; done
            """;
        var (result, record, shot) = Drive(UnderWindowManager(steps));

        var where = UnderThePointer().Match(result.Output);
        Assert.True(where.Success && where.Groups[1].Value != where.Groups[2].Value, $"the other window did not cover the button:\n{result.Output}");
        // Only the clicks and key taps after the cover went and the focus came back.
        Assert.Equal(2, Count(record, " press "));
        Assert.Equal(2, Count(record, " release "));
        Assert.Equal(2, Count(record, " keydown Escape"));
        AssertSameCount(shot, Scripted(2));
    }

    private (GameProcess.Result Result, string Record, Picture Shot) Drive(string driver)
    {
        string record = Path.Combine(_folder, "record.txt");
        string shot = Path.Combine(_folder, "driven.png");
        // The driver closes the window when it is done; the time limit only ends a run whose driver went wrong.
        var result = GameProcess.Run(Path.Combine(_folder, "data"),
            ["--scene", "Dev/Playground", "--seconds", "90", "--record", record, "--screenshot", shot], Display, driver);
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Output);
        string recorded = File.ReadAllText(record);
        _output.WriteLine(recorded);
        return (result, recorded, Picture.Load(shot));
    }

    /// <summary>The picture after <paramref name="taps"/> scripted taps on the click button.</summary>
    private Picture Scripted(int taps)
    {
        string script = Path.Combine(_folder, "taps.txt");
        string shot = Path.Combine(_folder, "scripted.png");
        // The button's point from the bottom-left of the 720-pixel-high screen.
        File.WriteAllLines(script, Enumerable.Range(0, taps).Select(i => $"{0.5 + i * 0.25:0.00} tap {ButtonX} {719 - ButtonY}"));
        var result = GameProcess.Run(Path.Combine(_folder, "data-scripted"),
            ["--scene", "Dev/Playground", "--frames", "240", "--input", script, "--screenshot", shot], Display);
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, result.Output);
        return Picture.Load(shot);
    }

    /// <summary>Both pictures show the same "Clicks: N" label.</summary>
    private static void AssertSameCount(Picture actual, Picture expected)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = Playground.CountPixelsDiffering(actual, expected);
        Assert.True(differing < 10, $"{differing} pixels of the click count differ from the scripted run's");
    }

    private static int Count(string text, string what) => Regex.Count(text, Regex.Escape(what));

    [GeneratedRegex(@"game window (\d+), under the pointer WINDOW=(\d+)")]
    private static partial Regex UnderThePointer();
}
