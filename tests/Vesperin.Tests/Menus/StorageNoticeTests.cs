using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Menus;

/// <summary>When the stored progress could not be used, the player is told once, on the main menu, not only in the log.</summary>
public sealed class StorageNoticeTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string PreferencesFile => Path.Combine(_data.Path, PreferenceStore.FileName);

    /// <summary>The card's words, or null when no card shows.</summary>
    private static string? Shown(TestGame game)
    {
        var card = game.Runtime.Scenes.Find("StorageNotice");
        return card is { ActiveInHierarchy: true } ? card.GetComponentInChildren<Text>()!.Content : null;
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"ints\": { \"Music\": ", "could not be read, so the game starts afresh. The damaged file is kept")]
    [InlineData("{ \"version\": 2, \"ints\": { \"Music\": 0 } }", "saved by a newer version of Vesperin")]
    [InlineData(null, null)]
    public void The_main_menu_says_once_why_the_progress_is_not_there(string? stored, string? said)
    {
        if (stored is not null)
        {
            File.WriteAllText(PreferencesFile, stored);
        }
        using var game = RealGame.Boot(_data.Path);
        RealGame.RunToMainMenu(game);

        if (said is null)
        {
            Assert.Null(game.Runtime.Scenes.Find("StorageNotice"));
            return;
        }
        Assert.Contains(said, Shown(game));
        // Some seconds later it has gone by itself, and it does not come back.
        game.RunFrames((int)(Vesperin.Menus.StorageNotice.ShowSeconds * 60) + 5);
        Assert.Null(Shown(game));
        game.RunFrames(60);
        Assert.Null(Shown(game));
    }

    [Fact]
    public void A_tap_on_the_card_puts_it_away_and_the_newer_file_is_never_written()
    {
        const string newer = "{ \"version\": 2, \"ints\": { \"Music\": 0 } }";
        File.WriteAllText(PreferencesFile, newer);
        using (var game = RealGame.Boot(_data.Path))
        {
            RealGame.RunToMainMenu(game);
            Assert.NotNull(Shown(game));

            RealGame.Tap(game, "StorageNotice/Card");

            Assert.Null(Shown(game));
        }
        Assert.Equal(newer, File.ReadAllText(PreferencesFile));
    }
}
