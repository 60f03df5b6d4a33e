/*
 * Loads each listed level from the real content in a runtime of its own and opens the scene the
 * level refers to. The scene must hold exactly one ResponsiveBounds, and its sprite must cover an
 * area.
 */
using Stagehand;
using Vesperin.Flow;
using Vesperin.Levels;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Levels;

/// <summary>What every level scene of the real content must bring.</summary>
public class LevelSceneTests
{
    public static TheoryData<string> Levels => new() { "TheRehearsal", "BeforeTheShow", "LanternLane", "IceboundSteps", "TheFrozenLake", "FrozenHat" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_one_framing_sprite_with_an_area(string name)
    {
        using var runtime = new Runtime(new RuntimeOptions { ContentRoot = RealGame.ContentRoot, ContentAssemblies = GameContent.Assemblies });
        var level = runtime.Content.Load<LevelData>("Data/Levels/" + name)!;

        var scene = runtime.Scenes.LoadScene(level.SceneRef!);

        Assert.NotNull(scene);
        var bounds = new List<ResponsiveBounds>();
        // Switched-off objects are searched too, so a second framing object fails the Single check
        // even when inactive.
        runtime.Scenes.FindObjectsOfType(bounds, includeInactive: true);
        var framing = Assert.Single(bounds);
        Assert.NotNull(framing.SpriteBounds);
        // The sprite is disabled, yet must still report its bounds.
        Assert.False(framing.SpriteBounds.Enabled);
        Assert.True(framing.SpriteBounds.Bounds.Width > 8f && framing.SpriteBounds.Bounds.Height > 4.5f);
    }
}
