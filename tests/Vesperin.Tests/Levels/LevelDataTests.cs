/*
 * Reads level data, its database and the game configuration from fixture content and checks the
 * answers they give. The content comes from a TestGame built inside each test, which also gathers
 * the log that the lookups write their errors to. The managers are never brought up here, so what
 * is checked must work from the loaded documents alone.
 */
using Stagehand.Diagnostics;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Levels;

public class LevelDataTests
{
    [Fact]
    public void A_level_shows_its_locked_picture_until_it_is_unlocked()
    {
        using var game = new TestGame();
        var level = game.Runtime.Content.Load<LevelData>("Data/Lookup/Pictured")!;

        Assert.True(level.IsLocked);
        Assert.Equal("Locked", ((FixtureImage)level.CurrentSprite!).Label);
        // The picture is chosen each time it is read, so changing the flag is enough and no
        // refresh is needed.
        level.IsLocked = false;
        Assert.Equal("Unlocked", ((FixtureImage)level.CurrentSprite!).Label);
    }

    [Fact]
    public void Lookups_skip_empty_entries_with_an_error_and_return_the_first_match()
    {
        using var game = new TestGame();
        var database = game.Runtime.Content.Load<LevelDataDatabase>("Data/Lookup/Database")!;

        // An empty entry at index 0 is logged and stepped over, so the search still reaches the
        // later elements. An unknown guid gives null and does not throw.
        Assert.Equal("Pictured", database.TryFindElement("shared-guid")!.EditorName);
        Assert.Equal("Dunmarrow", database.TryFindWorldData("9b1f2c1e-0000-4000-8000-000000000002")!.EditorName);
        Assert.Null(database.TryFindElement("no-such-guid"));
        Assert.True(game.Runtime.LogBook.Contains("LevelData has Null Element at index 0", LogLevel.Error));
        Assert.True(game.Runtime.LogBook.Contains("WorldData has Null Element at index 0", LogLevel.Error));
    }

    [Theory]
    [InlineData("Data/Lookup/Database", "Pictured", false)]
    [InlineData("Data/Lookup/Database", "A New Level", true)]
    [InlineData("Data/Lookup/NoLevels", "Pictured", true)]
    public void A_level_name_is_free_unless_a_level_already_has_it(string database, string name, bool free)
    {
        using var game = new TestGame();
        Assert.Equal(free, game.Runtime.Content.Load<LevelDataDatabase>(database)!.IsLevelNameValid(name));
    }

    [Fact]
    public void The_authoring_refresh_finds_nothing_while_the_game_runs()
    {
        using var game = new TestGame();
        var database = game.Runtime.Content.Load<LevelDataDatabase>("Data/Lookup/NoLevels")!;

        // Leaves both lists empty but present, so readers need no null check afterwards.
        database.Update();

        Assert.Empty(database.Levels!);
        Assert.Empty(database.Worlds!);
    }

    [Fact]
    public void The_configuration_is_loaded_by_name_when_the_scene_assigns_none()
    {
        using var game = new TestGame("Empty");

        var config = GameManager.GameConfig;

        Assert.NotNull(config);
        // The same object as a direct load by path, so a change made through either reference is
        // seen through both.
        Assert.Same(game.Runtime.Content.Load<GameConfig>("Resources/Vesperin_GameConfig"), config);
        Assert.Equal(3, config.LevelsDatabase!.Levels!.Count);
        Assert.Equal("https://example.org/vesperin", config.Socials_Website);
        Assert.False(config.WipeSaves);
        Assert.True(config.StartFromBeginning);
        Assert.Equal("ManagerScene", GameManager.MANAGERS_SCENE_NAME);
        Assert.Equal("Assets/Vesperin/Scenes/BootstrapScene.scene.json", GameManager.BOOTSTRAP_SCENE_NAME_PATH);
    }

    [Fact]
    public void Every_fixture_document_is_valid_content()
    {
        using var game = new TestGame();
        // The validation returns the problems it finds, so a failure here lists the faulty
        // documents.
        Assert.Empty(game.Runtime.Content.ValidateAll());
    }
}
