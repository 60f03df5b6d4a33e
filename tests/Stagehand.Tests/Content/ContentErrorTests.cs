/*
 * Feeds faulty documents to a session and checks that a fault is reported as a ContentError with
 * its file, JSON path and message, and that a refused scene leaves no objects behind. Rows from
 * Faults are wrapped by SceneWith into a scene that the theory loads asynchronously, running
 * frames until the operation is done. Other tests call ValidateAll over a whole folder, including
 * the project settings, or ask FullPath about single paths. SceneManager and Journal are reached
 * statically, so the session is created before they are used.
 */
using Stagehand.Scenes;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// Serves both as the place the scene is written and as the file expected in errors. Loading by
    /// the name "Bad" leads here, so the two must change together.
    /// </summary>
    private const string BadScene = "Scenes/Bad.scene.json";

    /// <summary>A scene whose first object would record its awake, and whose second holds the fault.</summary>
    private static string SceneWith(string faultyObject) => $$"""
        { "objects": [ { "name": "Witness", "components": [ { "type": "LifeRecorder" } ] }, {{faultyObject}} ] }
        """;

    /// <summary>
    /// A row holds the faulty object's JSON, the file and path expected in the error, and a
    /// fragment of its message. The witness is objects[0], so paths start at $.objects[1]; the
    /// duplicate id row adds two objects, and the second use, at index 2, is blamed. Paths go as
    /// deep as the fault: [1, "x"] is reported at Numbers[1]. 1e39 is valid JSON but exceeds the
    /// float maximum of about 3.4e38. The two Data/Broken rows share one object, because a broken
    /// asset is reported in its own file and again at the field that refers to it.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { """{ "name": "A", "colour": 1 }""", BadScene, "$.objects[1].colour", "unknown key 'colour'" },
        { """{ "name": "A", "components": [ { "type": "Holder", "Valeu": 1 } ] }""", BadScene, "$.objects[1].components[0].Valeu", "unknown field 'Valeu'" },
        { """{ "name": "A", "components": [ { "type": "Nope" } ] }""", BadScene, "$.objects[1].components[0].type", "unknown type 'Nope'" },
        { """{ "name": "A", "components": [ { "type": "Note" } ] }""", BadScene, "$.objects[1].components[0].type", "not a component type" },
        { """{ "name": "A", "components": [ { "type": "Holder", "Value": "ten" } ] }""", BadScene, "$.objects[1].components[0].Value", "expected a number, found a string" },
        { """{ "name": "A", "components": [ { "type": "Holder", "Value": 1.5 } ] }""", BadScene, "$.objects[1].components[0].Value", "whole number" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Speed": 1e39 } ] }""", BadScene, "$.objects[1].components[0].Speed", "out of range" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Mood": "Sleepy" } ] }""", BadScene, "$.objects[1].components[0].Mood", "not a value of Mood" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Mood": 7 } ] }""", BadScene, "$.objects[1].components[0].Mood", "not a value of Mood" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Tint": "red" } ] }""", BadScene, "$.objects[1].components[0].Tint", "not a colour" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Size": [1, 2, 3] } ] }""", BadScene, "$.objects[1].components[0].Size", "array of 2 numbers" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Numbers": [1, "x"] } ] }""", BadScene, "$.objects[1].components[0].Numbers[1]", "expected a number" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Shape": { "Radius": 1 } } ] }""", BadScene, "$.objects[1].components[0].Shape", "name the kind with \"type\"" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Other": { "ref": "ghost" } } ] }""", BadScene, "$.objects[1].components[0].Other", "no object with id 'ghost'" },
        { """{ "name": "A", "id": "a", "components": [ { "type": "AllKinds", "OtherHolder": { "ref": "a" } } ] }""", BadScene, "$.objects[1].components[0].OtherHolder", "has no Holder" },
        { """{ "name": "A", "id": "a", "components": [ { "type": "AllKinds", "Other": { "ref": "a", "compnent": "Holder" } } ] }""", BadScene, "$.objects[1].components[0].Other.compnent", "unknown key 'compnent'" },
        { """{ "name": "A", "id": "Witness" }, { "name": "B", "id": "Witness" }""", BadScene, "$.objects[2].id", "used twice" },
        { """{ "name": "A", "transform": { "rotation": [0, 0, 0, 0] } }""", BadScene, "$.objects[1].transform.rotation", "all zeros" },
        { """{ "name": "A", "rect": { "anchorMni": [0, 0] } }""", BadScene, "$.objects[1].rect.anchorMni",
            "unknown key 'anchorMni' in a rect (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, position, rotation, scale)" },
        { """{ "name": "A", "rect": { "pivot": [0, 0, 1] } }""", BadScene, "$.objects[1].rect.pivot", "array of 2 numbers" },
        { """{ "template": "Templates/Plain", "rect": { "pivot": [0, 0] } }""", BadScene, "$.objects[1].rect", "plain transform" },
        { """{ "name": "A", "layer": "Nowhere" }""", BadScene, "$.objects[1].layer", "not a layer" },
        { """{ "template": "Templates/Missing" }""", BadScene, "$.objects[1].template", "no GameObject found" },
        { """{ "template": "../outside/Card" }""", BadScene, "$.objects[1].template", "leaves the content folder" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Data": { "asset": "../../etc/passwd" } } ] }""", BadScene, "$.objects[1].components[0].Data", "leaves the content folder" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Data": { "asset": "Data/Broken" } } ] }""", "Data/Broken.asset.json", "$.Bogus", "unknown field 'Bogus'" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "Data": { "asset": "Data/Broken" } } ] }""", BadScene, "$.objects[1].components[0].Data", "Data/Broken" },
        { """{ "template": "Templates/Card", "set": { "Face:Holder": { "Value": 2 } } }""", BadScene, "$.objects[1].set.Face:Holder", "has no child 'Face'" },
        { """{ "template": "Templates/Card", "set": { "AllKinds": { "Count": 2 } } }""", BadScene, "$.objects[1].set.AllKinds", "has no AllKinds" },
        { """{ "template": "Templates/Card", "components": [] }""", BadScene, "$.objects[1].components", "through \"set\"" },
        { """{ "name": "A", "components": [ { "type": "AllKinds", "FromTemplate": { "asset": "Templates/Plain" } } ] }""", BadScene, "$.objects[1].components[0].FromTemplate", "has no Holder on its root" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_and_json_path_and_the_document_creates_nothing(string faultyObject, string file, string jsonPath, string message)
    {
        using var session = new TestSession();
        // The rows depend on these files: Card has a Holder but no child and no AllKinds, Plain
        // has neither a Holder nor a rect, and Broken has one unknown field. Extending them can
        // make a row's fault disappear.
        session.Content
            .Write("Templates/Card.template.json", """{ "name": "Card", "components": [ { "type": "Holder" } ] }""")
            .Write("Templates/Plain.template.json", """{ "name": "Plain" }""")
            .Write("Data/Broken.asset.json", """{ "type": "Note", "Bogus": true }""")
            .Write(BadScene, SceneWith(faultyObject));
        // The active scene may already have roots, so the check at the end compares with this
        // count instead of zero.
        var rootsBefore = session.Runtime.Scenes.ActiveScene.RootObjects.Count;

        var op = SceneManager.LoadSceneAsync("Bad");
        // The load finishes while frames run, so the operation is inspected after them.
        session.Host.RunFrames(4);

        // A failed load still completes: the operation is done, its Scene is null and the reasons
        // are in Errors.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        // Looks for one matching error and tolerates others, since a single fault can produce
        // several, as with Data/Broken. The full list is printed when none matches.
        Assert.True(op.Errors.Any(e => e.File == file && e.JsonPath == jsonPath && e.Message.Contains(message, StringComparison.Ordinal)),
            "errors were:\n" + string.Join("\n", op.Errors));
        // The witness is faultless and comes first, so an entry here would mean that objects were
        // woken before the whole document had been checked.
        Assert.Empty(Journal.Entries);
        Assert.Null(SceneManager.GetSceneByName("Bad"));
        // Neither the scene, the witness object nor an extra root may remain after the refusal.
        Assert.Null(session.Runtime.Scenes.Find("Witness"));
        Assert.Equal(rootsBefore, session.Runtime.Scenes.ActiveScene.RootObjects.Count);
        Assert.True(session.Runtime.LogBook.Contains("Scene 'Bad' was not loaded"));
    }

    /// <summary>
    /// The file in the error is the scene name put between "Scenes/" and ".scene.json", with any
    /// ".." kept as written. The path is "$" because there is no document to point into.
    /// </summary>
    [Theory]
    [InlineData("Ghost", "Scenes/Ghost.scene.json", "file not found")]
    [InlineData("../../outside", "Scenes/../../outside.scene.json", "leaves the content folder")]
    public void A_scene_that_cannot_be_read_names_its_file(string name, string file, string message)
    {
        using var session = new TestSession();

        var op = SceneManager.LoadSceneAsync(name);
        session.Host.RunFrames(2);

        Assert.True(op.IsDone);
        Assert.Contains(op.Errors, e => e.File == file && e.JsonPath == "$" && e.Message.Contains(message));
    }

    [Fact]
    public void A_document_that_is_not_json_says_where()
    {
        using var session = new TestSession();
        // The comma before the bracket is not allowed in JSON, and the outer object is never
        // closed. Reading stops at the first problem, so a single error is expected.
        session.Content.Write(BadScene, "{ \"objects\": [ { \"name\": \"A\" }, ] ");

        var op = SceneManager.LoadSceneAsync("Bad");
        session.Host.RunFrames(2);

        var error = Assert.Single(op.Errors);
        Assert.Equal((BadScene, "$"), (error.File, error.JsonPath));
        Assert.Contains("not valid JSON (line 1", error.Message);
    }

    [Fact]
    public void Validation_reports_every_fault_of_every_document_and_keeps_nothing_alive()
    {
        // The folder is filled before the session opens on it, and as using declarations end in
        // reverse order, the session is disposed before the folder.
        using var content = new ContentFixture()
            .Write("Scenes/Good.scene.json", """{ "objects": [ { "name": "Fine", "components": [ { "type": "LifeRecorder" } ] } ] }""")
            .Write("Scenes/Bad.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" }, { "type": "Holder", "Value": "x" } ] } ] }""")
            .Write("Dev/Stray.scene.json", """{ "objects": [ { "nam": "A" } ] }""")
            .Write("Templates/T.template.json", """{ "name": "T", "active": "yes" }""")
            .Write("Data/D.asset.json", """{ "type": "Nothing" }""")
            .Write("Art/readme.txt", "not content");
        using var session = new TestSession(content);

        var errors = session.Runtime.Content.ValidateAll();

        // The pairs are sorted by file and then path, so the order in which files are visited does
        // not matter. Stray gives two errors, one for the object and one for its unknown key
        // 'nam'. Bad also gives two, so an unknown component type does not stop the check of the
        // next component. Stray lies outside Scenes and is still found, while Good and the text
        // file add nothing.
        Assert.Equal(
            [
                ("Data/D.asset.json", "$.type"),
                ("Dev/Stray.scene.json", "$.objects[0]"),
                ("Dev/Stray.scene.json", "$.objects[0].nam"),
                ("Scenes/Bad.scene.json", "$.objects[0].components[0].type"),
                ("Scenes/Bad.scene.json", "$.objects[0].components[1].Value"),
                ("Templates/T.template.json", "$.active"),
            ],
            errors.Select(e => (e.File, e.JsonPath)).Order());
        // Good.scene.json holds a LifeRecorder, so an empty journal shows that validating a
        // correct scene does not wake its components.
        Assert.Empty(Journal.Entries);
        Assert.Null(session.Runtime.Scenes.Find("Fine"));
    }

    [Fact]
    public void Project_settings_of_the_wrong_kind_are_errors_not_a_crash()
    {
        // This text becomes project.json. It is well-formed JSON whose six entries are each
        // refused, so a reader that cast values without checking their kind would throw.
        using var content = new ContentFixture("""
            { "version": 3, "referenceResolution": ["wide", "tall"], "sortingLayers": [1, 2], "fixedStep": -1, "layers": { "A": 40 }, "extra": 1 }
            """);
        using var session = new TestSession(content);

        var errors = session.Runtime.Content.ValidateAll();

        // One error is expected per entry, so a bad setting must not hide those after it.
        Assert.Equal(["$.extra", "$.fixedStep", "$.layers.A", "$.referenceResolution", "$.sortingLayers", "$.version"],
            errors.Where(e => e.File == "project.json").Select(e => e.JsonPath).Order());
        // Refused settings leave defaults in force: the version reads "0.0.0", and the step is
        // 1/60 of a second instead of -1.
        Assert.Equal("0.0.0", Stagehand.Application.Version);
        Assert.Equal(1f / 60f, session.Runtime.Time.FixedDeltaTime);
    }

    [Fact]
    public void Content_paths_may_not_leave_the_root()
    {
        using var session = new TestSession();
        var content = session.Runtime.Content;

        Assert.NotNull(content.FullPath("Scenes/A.scene.json"));
        // The rule is stricter than staying under the root. "a/../../x" enters one folder and
        // climbs two, so it leaves; "a/./b" would stay inside but is refused as well, as are
        // backslashes, blank paths and a null character.
        Assert.All(["../x", "a/../../x", "/etc/passwd", "a\\b", "", " ", "a/./b", "a\0b"], path => Assert.Null(content.FullPath(path)));
    }
}
