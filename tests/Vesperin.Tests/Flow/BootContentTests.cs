/*
 * Copies the real content for each test, damages the copy and runs the launcher on it in this
 * process, judging the outcome by exit code and printed text. The constructor makes the copy, Edit
 * plants the fault and Launch runs the game and gathers what it said, so Edit has to come before
 * Launch. BootFaults rows go through validation and a headless boot, ContentFaults rows through
 * validation only. xUnit creates an instance for each row, so faults do not add up from one row to
 * the next.
 */
using System.Text.RegularExpressions;
using Stagehand.Hosting;
using Vesperin.Flow;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Flow;

/// <summary>
/// The game's own checks of its content, on copies of the real content with one fault each: <c>--validate</c> names
/// the file and JSON path, and a boot that needs the broken file stops at once with the same words instead of
/// hanging on the loading screen.
/// </summary>
public sealed class BootContentTests : IDisposable
{
    /// <summary>
    /// This instance owns both folders and Dispose removes them. The content under test is in
    /// _copy; _data is the data directory, shared by the launches of one test.
    /// </summary>
    private readonly TempFolder _copy = new();
    private readonly TempFolder _data = new();

    public BootContentTests()
    {
        foreach (var file in Directory.EnumerateFiles(RealGame.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy.Path, Path.GetRelativePath(RealGame.ContentRoot, file));
            // File.Copy does not create folders, so the target's folder is made first; creating
            // one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        _copy.Dispose();
        _data.Dispose();
    }

    private string InCopy(string relative) => Path.Combine(_copy.Path, relative);

    private void Edit(string relative, string find, string replace)
    {
        string text = File.ReadAllText(InCopy(relative));
        // Without this check a search text that no longer occurs would leave the content intact,
        // and the test would run on a copy without a fault.
        Assert.Contains(find, text);
        // Only the first match is replaced, which matters for a search text as short as "{".
        // Escape makes the search literal, but the replacement is still a regex replacement
        // pattern, so a '$' in a new row would need doubling.
        File.WriteAllText(InCopy(relative), new Regex(Regex.Escape(find)).Replace(text, replace, 1));
    }

    private (int ExitCode, string Said) Launch(params string[] arguments)
    {
        var output = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the launch throws. The same writer is also passed to Run, so errors written either
        // way end up in the returned text.
        var stderr = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            // The callback throws, so a launch that asks for a window cannot open one in a test
            // run.
            int exitCode = Launcher.Run([.. arguments, "--content", _copy.Path, "--data-dir", _data.Path], GameContent.Setup,
                (_, _) => throw new InvalidOperationException("no window in these tests"), output, errors);
            return (exitCode, output + errors.ToString());
        }
        finally
        {
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void The_shipped_content_passes_every_check_of_the_game()
    {
        var (exitCode, said) = Launch("--validate");
        // The launcher's text is the assertion message, so a failure shows which file and path
        // validation complained about.
        Assert.True(exitCode == 0, said);
        Assert.Contains("content is valid", said);
    }

    /// <summary>
    /// A row holds the file to edit, the text to find, its replacement and the words expected in
    /// the report. The file named in the report can differ from the edited one: emptying the
    /// InputManager template is reported at the reference in ManagerScene. The words are matched as
    /// a part of the output, so "Audio/SoundBank.json: $:" leaves the parser's own message open.
    /// </summary>
    public static TheoryData<string, string, string, string> BootFaults => new()
    {
        { "Templates/Managers/PlayerManager.template.json", "{\"type\": \"Camera\", \"OrthographicSize\": 5.4", "{\"type\": \"Camera\", \"Zoom\": 2, \"OrthographicSize\": 5.4",
            "Templates/Managers/PlayerManager.template.json: $.children[0].components[0].Zoom: unknown field 'Zoom'" },
        { "Templates/Managers/InputManager.template.json", "\"type\": \"InputManager\"", "\"type\": \"InputManagr\"", "Templates/Managers/InputManager.template.json: $.components[0].type: unknown type 'InputManagr'" },
        { "Resources/Vesperin_GameConfig.asset.json", "\"_managerScene\"", "\"_managerScen\"", "Resources/Vesperin_GameConfig.asset.json: $._managerScen: unknown field" },
        { "Input/PlayerInputActions.inputactions.json", "\"name\": \"Submit\"", "\"name\": \"Submti\"", "Input/PlayerInputActions.inputactions.json: $: No action 'Submit'" },
        { "Audio/SoundBank.json", "{", "[", "Audio/SoundBank.json: $:" },
        { "Templates/Managers/InputManager.template.json", "[ { \"type\": \"InputManager\" } ]", "[]",
            "Scenes/ManagerScene.scene.json: $.objects[1].components[0].managersAssetReference[0].Reference: the template 'Templates/Managers/InputManager' holds no manager" },
        { "project.json", "\"fixedStep\"", "\"fixedStpe\"", "project.json: $.fixedStpe: unknown key 'fixedStpe'" },
    };

    [Theory]
    [MemberData(nameof(BootFaults))]
    public void A_fault_in_what_the_boot_needs_is_named_by_validation_and_stops_a_headless_boot_at_once(string file, string find, string replace, string named)
    {
        Edit(file, find, replace);

        var (validated, report) = Launch("--validate");
        Assert.Equal(1, validated);
        Assert.Contains(named, report);

        // The boot is given thirty seconds to run; exit code 1 with the validator's words shows
        // that it gave up because of the fault.
        var (booted, said) = Launch("--headless", "--seconds", "30");
        Assert.Equal(1, booted);
        Assert.Contains("the game cannot start", said);
        Assert.Contains(named, said);
    }

    [Fact]
    public void A_missing_sound_bank_or_managers_scene_is_named_too()
    {
        // Both files are removed before a single launch, so the boot has to collect both faults
        // and not stop at the first.
        File.Delete(InCopy("Audio/SoundBank.json"));
        File.Delete(InCopy("Scenes/ManagerScene.scene.json"));

        var (booted, said) = Launch("--headless", "--frames", "10");

        Assert.Equal(1, booted);
        Assert.Contains("Audio/SoundBank.json: $: file not found", said);
        Assert.Contains("Scenes/ManagerScene.scene.json: $: file not found", said);
    }

    /// <summary>
    /// Each of these edits leaves well-formed JSON with its field names unchanged; only a value is
    /// wrong, such as a repeated or blank GUID, a scene that does not exist or a link with another
    /// scheme. The columns are those of BootFaults.
    /// </summary>
    public static TheoryData<string, string, string, string> ContentFaults => new()
    {
        // The second of two records with one GUID names the first: both files are in the line.
        { "Data/Levels/LanternLane.asset.json", "be54ab6c-2e23-46d6-8091-51fbd7f6e474", "85d0c8f8-50ad-4493-951f-e6335d3c34d8",
            "Data/Levels/TheRehearsal.asset.json: $._guid: GUID '85d0c8f8-50ad-4493-951f-e6335d3c34d8' is also the GUID of Data/Levels/LanternLane.asset.json" },
        { "Data/Worlds/Dunmarrow.asset.json", "\"871a33f5-e010-41aa-ba4f-9914c77ef9bf\"", "\" \"", "Data/Worlds/Dunmarrow.asset.json: $._guid: a WorldData needs a GUID" },
        { "Data/Levels/FrozenHat.asset.json", "\"_sceneRef\": \"Levels/FrozenHat\"", "\"_sceneRef\": \"Levels/FrozenHats\"",
            "Data/Levels/FrozenHat.asset.json: $._sceneRef: there is no scene 'Levels/FrozenHats'" },
        { "Resources/Vesperin_GameConfig.asset.json", "\"https://vesperin.example/social\"", "\"file:///etc/passwd\"",
            "Resources/Vesperin_GameConfig.asset.json: $._facebookURL: 'file:///etc/passwd' is not an http or https link" },
        { "Resources/Vesperin_GameConfig.asset.json", "\"https://chat.vesperin.example/channels/help\"", "\"javascript:alert(1)\"",
            "Resources/Vesperin_GameConfig.asset.json: $._helpChannelURL: 'javascript:alert(1)' is not an http or https link" },
    };

    [Theory]
    [MemberData(nameof(ContentFaults))]
    public void Validation_names_faults_only_the_game_understands(string file, string find, string replace, string named)
    {
        Edit(file, find, replace);

        var (validated, report) = Launch("--validate");

        Assert.Equal(1, validated);
        Assert.Contains(named, report);
    }
}
