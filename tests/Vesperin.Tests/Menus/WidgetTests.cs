/*
 * Drives the main menu and the small screens around it through taps and direct calls, then checks
 * what shows, what Preferences hold and which analytics events were queued. Boot starts a game on
 * the test's temporary folder and has to come before Terms, Rating, Sent or the level helpers are
 * used. A second Boot in a test stands for a restart: the earlier game is closed, but the folder
 * and what was stored in it stay. The last two tests build a bare TestGame instead.
 */
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Flow;
using Vesperin.Interactions;
using Vesperin.Levels;
using Vesperin.Menus;
using Vesperin.Presentation;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>The small screens around the main menu: the consent terms, the star rating, the social links and the version.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly TempFolder _data = new();
    private SelectionGame? _menu;

    public void Dispose()
    {
        _menu?.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Closes the running game before the next one opens on the same folder. Canvases of the old
    /// game are stale afterwards, which is why Terms and Rating are looked up afresh at each use.
    /// </summary>
    private SelectionGame Boot(bool consented = true, params string[] arguments)
    {
        _menu?.Dispose();
        _menu = new SelectionGame(_data, consented, arguments);
        return _menu;
    }

    private static TermsUICanvas Terms => MainMenuManager.Instance!.TermsCanvas!;

    private static StarsRatingUI Rating => MainMenuManager.Instance!.RatingMenuCanvas!;

    /// <summary>
    /// The default of -1 tells a key that was never written from one stored as 0.
    /// </summary>
    private int Stored(string key) => Preferences.GetInt(key, -1);

    /// <summary>The analytics events written to the queue, as "name Param=value ...".</summary>
    private List<string> Sent() => SentEvents.Read(_menu!.Game.Runtime, _data.Path);

    /// <summary>
    /// An active menu is not enough: the wait also needs the level gone and the transition over,
    /// within 900 frames, so that a following tap does not land in the middle of the change.
    /// </summary>
    private void BackToTheMenu()
    {
        GameManager.RequestStopGame();
        Assert.True(_menu!.Game.RunUntil(() => MainMenuManager.MainMenuActive && LevelManager.CurrentLevel is null && !TransitionManager.IsInTransition, 900),
            "the menu never came back");
    }

    /// <summary>Plays the last level to its end and returns to the main menu.</summary>
    private void FinishTheGame()
    {
        _menu!.Level("Hat").IsLocked = false;
        MainMenuManager.StartLevel(_menu.Level("Hat"));
        Assert.True(RealGame.RunToLevelInPlay(_menu.Game), "the last level never came into play");
        // Ending the goal's animation directly completes the level without solving its puzzle.
        _menu.Get<DropItemInteraction>("ShowGoal").OnActivationAnimationEnd();
        BackToTheMenu();
    }

    /// <summary>
    /// Keeps the last four characters of each sprite path, so a path ending in Full gives "Full"
    /// and one ending in Empty gives "mpty".
    /// </summary>
    private string[] StarSprites() => [.. Rating.Stars.Select(s => s!.Image!.Sprite!.AssetPath[^4..])];

    [Fact]
    public void The_terms_ask_at_every_start_until_accepted_and_cover_the_menu_meanwhile()
    {
        Boot(consented: false);
        Assert.True(Terms.IsShown);
        _menu!.RunSeconds(0.6);
        Assert.Equal((1f, true), (Terms.MainCanvas!.Alpha, Terms.MainCanvas.BlocksRaycasts));
        int games = 0;
        GameManager.OnNewGameRequestedStarted += () => games++;
        _menu.Tap("StartButton");
        Assert.Equal(0, games);

        _menu.Tap("NotNowButton");
        Assert.False(Terms.IsShown || Terms.MainCanvas.BlocksRaycasts);
        // Declining writes nothing, so the key still reads -1 and the next boot asks again.
        Assert.Equal(-1, Stored(AnalyticsManager.CONSENT_KEY));
        Assert.False(_menu.Game.Runtime.Analytics.IsCollecting);

        Boot(consented: false);
        Assert.True(Terms.IsShown);
    }

    [Fact]
    public void Accepting_stores_the_consent_starts_collecting_at_once_and_the_terms_stay_away_afterwards()
    {
        Boot(consented: false);
        _menu!.RunSeconds(0.6);
        Assert.False(_menu.Game.Runtime.Analytics.IsCollecting);

        _menu.Tap("AcceptButton");

        Assert.Equal(1, Stored(AnalyticsManager.CONSENT_KEY));
        Assert.True(_menu.Game.Runtime.Analytics.IsCollecting);
        Assert.True(Terms.Cleared);
        Assert.False(Terms.IsShown);
        // IsShown turns false at once, but the canvas needs time to fade, so its alpha is read
        // after 1.1 seconds.
        _menu.RunSeconds(1.1);
        Assert.Equal((0f, false), (Terms.MainCanvas!.Alpha, Terms.MainCanvas.BlocksRaycasts));

        Boot(consented: false);
        Assert.False(Terms.IsShown);
        Assert.Equal(0f, Terms.MainCanvas!.Alpha);
        Assert.True(_menu.Game.Runtime.Analytics.IsCollecting);
    }

    [Fact]
    public void Wiping_saves_asks_for_consent_again()
    {
        Boot();
        Assert.False(Terms.IsShown);

        Boot(consented: false, "--wipe-saves");

        Assert.True(Terms.IsShown);
        Assert.False(_menu!.Game.Runtime.Analytics.IsCollecting);
    }

    [Fact]
    public void Finishing_the_game_offers_the_rating_on_the_next_return_to_the_menu_once_and_a_dismissal_is_final()
    {
        Boot();
        Assert.False(Rating.IsShown);

        FinishTheGame();
        Assert.True(Rating.IsShown);
        Assert.True(Rating.MainCanvas!.BlocksRaycasts);

        _menu!.RunSeconds(0.6);
        _menu.Tap("RatingNotNowButton");
        Assert.False(Rating.IsShown);
        // Both keys are read as flags: RATING_KEY becomes 1 on a dismissal too, although no star
        // was given.
        Assert.Equal((1, 1), (Stored(StarsRatingUI.RATING_KEY), Stored(StarsRatingUI.COMPLETED_KEY)));
        Assert.Equal(["Vesp_IgnoreRating Stars=0"], Sent());

        FinishTheGame();
        Assert.False(Rating.IsShown);
        Boot();
        FinishTheGame();
        Assert.False(Rating.IsShown);
    }

    [Fact]
    public void The_stars_fill_up_to_the_one_pressed_and_the_rating_submitted_is_sent_and_stored()
    {
        Boot();
        FinishTheGame();
        _menu!.RunSeconds(0.6);

        _menu.Tap("Star4");
        Assert.Equal(["Full", "Full", "Full", "Full", "mpty"], StarSprites());
        // A lower rating empties the stars above it: going from 4 to 3 clears the fourth, and 0
        // clears all five.
        Rating.Rate(3);
        Assert.Equal(["Full", "Full", "Full", "mpty", "mpty"], StarSprites());
        Rating.Rate(0);
        Assert.All(StarSprites(), s => Assert.Equal("mpty", s));
        _menu.Tap("Star2");

        _menu.Tap("SubmitButton");

        Assert.Equal(["Vesp_Rating Stars=2"], Sent());
        // RATING_KEY holds 1 although two stars were sent: it records that the player answered,
        // not the score.
        Assert.Equal((1, 1), (Stored(StarsRatingUI.RATING_KEY), Stored(StarsRatingUI.COMPLETED_KEY)));
        Assert.False(Rating.IsShown);
    }

    [Fact]
    public void A_rating_submitted_without_a_star_is_zero_and_more_stars_than_there_are_are_kept_within()
    {
        Boot();

        // 9 is brought down to 5 with one log entry, and -1 is brought up to 0, as the sent event
        // shows.
        Rating.Rate(9);
        Assert.Equal(5, Rating.Rating);
        Assert.Single(_menu!.Logged("outside 0 to 5"));
        Rating.Rate(-1);
        Rating.SubmitRating();

        Assert.Equal(["Vesp_Rating Stars=0"], Sent());
    }

    [Fact]
    public void Quitting_before_the_menu_returns_forgets_that_the_game_was_finished()
    {
        Boot();
        _menu!.Level("Hat").IsLocked = false;
        MainMenuManager.StartLevel(_menu.Level("Hat"));
        Assert.True(RealGame.RunToLevelInPlay(_menu.Game));
        _menu.Get<DropItemInteraction>("ShowGoal").OnActivationAnimationEnd();
        Assert.True(Rating.Completed);

        Boot();

        // Completed was true in memory before the restart, but the key is still unwritten, so the
        // finish is lost with the game that held it.
        Assert.Equal(-1, Stored(StarsRatingUI.COMPLETED_KEY));
        Assert.False(Rating.Completed);
        BackToTheMenu();
        Assert.False(Rating.IsShown);
    }

    [Fact]
    public void Wiping_saves_forgets_the_rating_so_a_finished_game_asks_again()
    {
        Boot();
        Rating.Ignore();
        Assert.Equal(1, Stored(StarsRatingUI.RATING_KEY));

        Boot(consented: true, "--wipe-saves");
        // Reads 0 rather than -1: after a wipe both keys exist with the value 0.
        Assert.Equal((0, 0), (Stored(StarsRatingUI.RATING_KEY), Stored(StarsRatingUI.COMPLETED_KEY)));
        // The wipe removes the stored consent as well, so the terms are accepted before playing
        // on.
        _menu!.Get<Button>("AcceptButton").Press();
        FinishTheGame();

        Assert.True(Rating.IsShown);
    }

    /// <summary>
    /// Pairs a button with the page it should open; null means that the link must be refused.
    /// </summary>
    public static TheoryData<string, string?> Socials => new()
    {
        { "SocialFacebook", "https://community.example.org/vesperin" },
        { "SocialWebsite", "https://vesperin.example.org/" },
        // Only http and https links are opened.
        { "SocialDiscord", null },
    };

    [Theory]
    [MemberData(nameof(Socials))]
    public void A_social_button_opens_its_configured_page_in_the_browser_and_nothing_but_web_links(string button, string? opened)
    {
        Boot();

        _menu!.Tap(button);

        Assert.Equal(opened is null ? [] : [opened], _menu.Game.Host.OpenedUrls.Select(u => u.ToString()));
        if (opened is null)
        {
            Assert.Contains(_menu.Game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("ftp://chat.example.org/vesperin", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Without_a_configuration_a_social_button_says_so_and_opens_nothing()
    {
        using var game = new TestGame();
        // The button sits on a bare object with no configuration, and the logged error must carry
        // that object's name as its context.
        var button = new GameObject("Lonely").AddComponent<Social_Button>();

        button.OpenSocialLink();

        Assert.Empty(game.Host.OpenedUrls);
        var error = Assert.Single(game.Runtime.LogBook.Snapshot(), e => e.Level == LogLevel.Error);
        Assert.Equal("Lonely", error.Context);
    }

    [Fact]
    public void The_version_label_reads_version_and_the_applications_version()
    {
        using var game = new TestGame("Version");
        game.RunFrames(1);

        Assert.Equal("Version 0.0.1-test", game.Runtime.Scenes.Find("Version")!.GetComponent<Text>()!.Content);
    }
}
