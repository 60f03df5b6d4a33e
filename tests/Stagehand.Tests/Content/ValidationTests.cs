/*
 * Runs ValidateAll over a folder holding a copy of the default content's Audio files and checks
 * errors that need more than a document's shape. The constructor makes the copy, a test adds a
 * scene or a font, and Validate opens a session and returns what it found. SoundUser gives the
 * scenes a component whose fields name sounds. One test also loads a scene with an unknown sound,
 * to show that this check belongs to validation and not to loading.
 */
using Stagehand.Audio;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Content;

/// <summary>A component naming sounds the way the game's do.</summary>
internal sealed class SoundUser : Behaviour
{
    public AudioEvent? Click;

    public AudioSwitch? Music;
}

/// <summary>What validation finds beyond a document's own shape: keys written twice, names a sound bank must hold, broken fonts.</summary>
public sealed class ValidationTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public ValidationTests()
    {
        // The game's own bank and sounds, so the names are checked against a real one.
        string audio = Path.Combine(ContentStore.FindDefaultRoot(), "Audio");
        foreach (var file in Directory.GetFiles(audio, "*", SearchOption.AllDirectories))
        {
            // The path relative to Audio is kept, so subfolders are rebuilt in the copy. Creating
            // a folder that already exists does nothing, but File.Copy throws if the target file
            // exists.
            string copy = Path.Combine(_content.Root, "Audio", Path.GetRelativePath(audio, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => _content.Dispose();

    private IReadOnlyList<ContentError> Validate()
    {
        // A new session per call reads the folder as it is at that moment, so scenes must be
        // written before calling. The returned errors are used after the session is disposed.
        using var session = new TestSession(_content);
        return session.Runtime.Content.ValidateAll();
    }

    /// <summary>
    /// The argument is pasted in after the "type" entry and its comma, so it must be one or more
    /// complete "key": value pairs without a trailing comma.
    /// </summary>
    private static string Scene(string sound) => $$"""{ "objects": [ { "name": "A", "components": [ { "type": "SoundUser", {{sound}} } ] } ] }""";

    /// <summary>
    /// A row holds a whole scene document, the path expected in the error and a fragment of the
    /// message. A size is refused at 0 as well as below it, and for [2, 0] one bad axis is enough.
    /// 'Play_Clik' is one letter short of Play_Click, which the bank holds. A state is looked up
    /// within its group, so 'Menus' fails although MUSIC_SWITCH exists.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "objects": [ { "name": "A", "name": "B" } ] }""", "$.objects[0].name", "the key 'name' is written twice in this object" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "Value": 1, "Value": 2 } ] } ] }""", "$.objects[0].components[0].Value", "written twice" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Camera", "OrthographicSize": 0 } ] } ] }""", "$.objects[0].components[0].OrthographicSize",
            "'OrthographicSize' is a size: it must be above 0, not 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "CircleCollider2D", "Radius": -0.5 } ] } ] }""", "$.objects[0].components[0].Radius", "must be above 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "BoxCollider2D", "Size": [2, 0] } ] } ] }""", "$.objects[0].components[0].Size", "must be above 0, not [2, 0]" },
        { Scene("""  "Click": { "Name": "Play_Clik" }"""), "$.objects[0].components[0].Click", "no audio event 'Play_Clik' in Audio/SoundBank.json" },
        { Scene("""  "Music": { "Group": "MUSIC", "State": "Menu" }"""), "$.objects[0].components[0].Music", "no switch group 'MUSIC'" },
        { Scene("""  "Music": { "Group": "MUSIC_SWITCH", "State": "Menus" }"""), "$.objects[0].components[0].Music", "the switch group 'MUSIC_SWITCH' has no state 'Menus'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_file_and_path(string scene, string path, string message)
    {
        _content.Write("Scenes/Start.scene.json", scene);

        // Exactly one error may name the scene, so a fault reported twice fails the test too.
        var error = Assert.Single(Validate(), e => e.File == "Scenes/Start.scene.json");

        Assert.Equal(path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Sounds_the_bank_holds_are_fine_and_a_scene_is_still_loadable_at_run_time_whatever_it_names()
    {
        _content.Write("Scenes/Start.scene.json", Scene("""  "Click": { "Name": "Play_Click" }, "Music": { "Group": "MUSIC_SWITCH", "State": "Menu" }"""));
        // No filter by file here: the copied audio and the rest of the folder must also validate
        // without errors.
        Assert.Empty(Validate());

        // Outside validation an unknown name is the bank's business when it is played (it logs), not the scene's.
        _content.Write("Scenes/Start.scene.json", Scene("""  "Click": { "Name": "Nope" }"""));
        using var session = new TestSession(_content);
        Assert.NotNull(session.Runtime.Scenes.LoadScene("Start"));
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.995)]
    public void A_truncated_font_is_refused_naming_the_file(double kept)
    {
        // Starts from a real font, so the cut is what makes it invalid.
        var font = File.ReadAllBytes(Path.Combine(ContentStore.FindDefaultRoot(), "Fonts", "Quicksand-Regular.ttf"));
        Directory.CreateDirectory(Path.Combine(_content.Root, "Fonts"));
        // The cast rounds down: 1000 bytes at 0.5 would keep the first 500. At 0.995 about one
        // byte in 200 is missing, all from the end, so the start of the file looks intact and the
        // loss must be noticed by checking its length or later parts.
        File.WriteAllBytes(Path.Combine(_content.Root, "Fonts", "Cut-Regular.ttf"), font[..(int)(font.Length * kept)]);

        var error = Assert.Single(Validate(), e => e.File == "Fonts/Cut-Regular.ttf");

        Assert.Contains("truncated", error.Message);
    }
}
