/*
 * Checks the path from animation JSON on disk to usable assets, for both clips and controllers.
 * Each test writes its documents into a fresh TestSession first, because validation and loading
 * read what the session holds. Broken documents must be reported with file, JSON path and message,
 * and must then refuse to load. Sound ones must validate without errors, load as one shared
 * instance, and plug into components through asset references, while playback stays separate for
 * each copied object.
 */
using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

public sealed class AnimationDocumentTests
{
    /// <summary>
    /// The path without its two-part suffix is the name an asset is loaded by, so both of these
    /// load as "Animations/Broken".
    /// </summary>
    private const string Clip = "Animations/Broken.anim.json";
    private const string Controller = "Animations/Broken.controller.json";

    /// <summary>
    /// Columns are file, document, JSON path and a fragment of the message. The path goes as deep
    /// as the fault allows: a bad time is keys[0][0], a badly shaped key is keys[0], and a missing
    /// member is reported on the object that lacks it, as with $.events[0]. For duplicates the
    /// later entry is the one reported, such as $.curves[1].member or $.states[1].
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenDocuments => new()
    {
        { Clip, """{"curves": [{"type": "Nope", "member": "Alpha", "keys": [[0, 1]]}]}""", "$.curves[0].type", "unknown type 'Nope'" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Missing", "keys": [[0, 1]]}]}""", "$.curves[0].member", "no field or property 'Missing'" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Precise", "keys": [[0, 1]]}]}""", "$.curves[0].member", "cannot animate" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Tint.Q", "keys": [[0, 1]]}]}""", "$.curves[0].member", "no channel 'Q'" },
        { Clip, """{"curves": [{"type": "Transform", "member": "LocalPosition", "keys": [[0, 1]]}]}""", "$.curves[0].keys[0]", "array of 3 numbers" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Alpha", "keys": [[0, 1]]}, {"type": "Probe", "member": "Alpha", "keys": [[0, 2]]}]}""", "$.curves[1].member", "earlier curve" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Picture", "keys": [[0, {"asset": "Frames/None"}]]}]}""", "$.curves[0].keys[0]", "Frames/None" },
        { Clip, """{"curves": [{"type": "Probe", "member": "Alpha", "keys": [[-1, 1]]}]}""", "$.curves[0].keys[0][0]", "time of 0 or more" },
        { Clip, """{"events": [{"time": 0.5}]}""", "$.events[0]", "missing \"function\"" },
        { Clip, """{"speed": 2}""", "$.speed", "unknown key 'speed'" },
        { Clip, """{"events": [{"time": 0.5, "function": "  "}]}""", "$.events[0].function", "expected a non-empty string" },
        { Clip, """{"length": -1}""", "$.length", "-1 is below 0" },
        { Controller, """{"states": [{"name": "A", "transitions": [{"to": "Nowhere", "exitTime": 1}]}]}""", "$.states[0].transitions[0].to", "no state 'Nowhere'" },
        { Controller, """{"states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "Go"}]}]}]}""", "$.states[0].transitions[0].conditions[0].parameter", "no parameter 'Go'" },
        { Controller, """{"parameters": [{"name": "Go", "type": "Bool"}], "states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "Go", "mode": "Greater", "threshold": 1}]}]}]}""", "$.states[0].transitions[0].conditions[0].mode", "does not apply" },
        { Controller, """{"parameters": [{"name": "N", "type": "Float"}], "states": [{"name": "A", "transitions": [{"to": "A", "conditions": [{"parameter": "N"}]}]}]}""", "$.states[0].transitions[0].conditions[0]", "give a \"mode\"" },
        { Controller, """{"states": [{"name": "A", "transitions": [{"to": "A"}]}]}""", "$.states[0].transitions[0]", "conditions or an exit time" },
        { Controller, """{"states": [{"clip": "Animations/Missing"}]}""", "$.states[0].clip", "Animations/Missing" },
        { Controller, """{"states": [{"name": "A"}], "defaultState": "B"}""", "$.defaultState", "no state 'B'" },
        { Controller, """{"states": [{"name": "A"}, {"name": "A"}]}""", "$.states[1]", "declared twice" },
        { Controller, """{"parameters": [{"name": "T", "type": "Trigger", "default": true}], "states": [{"name": "A"}]}""", "$.parameters[0].default", "no default" },
        { Controller, """{"states": []}""", "$.states", "at least one state" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Validation_names_the_file_and_the_place_of_each_problem(string file, string json, string jsonPath, string message)
    {
        using var session = new TestSession();
        session.Write(file, json);

        var errors = session.Runtime.Content.ValidateAll();

        // Looks for one matching error rather than an exact list, so a document may raise further
        // errors without failing its row. Matching a fragment leaves the rest of the wording free
        // to change.
        Assert.Contains(errors, e => e.File == file && e.JsonPath == jsonPath && e.Message.Contains(message, StringComparison.Ordinal));
        // Cutting at the first dot drops the whole suffix; cutting at the last would leave
        // "Animations/Broken.anim". Asking for object accepts either kind of asset, so null means
        // the document was refused, not that the type was wrong.
        Assert.Null(session.Runtime.Content.Load<object>(file[..file.IndexOf('.')]));
    }

    [Fact]
    public void Sound_documents_validate_clean_and_name_states_after_their_clips()
    {
        using var session = new TestSession();
        DoorFixture.Write(session);

        Assert.Empty(session.Runtime.Content.ValidateAll());
        var controller = session.Load<AnimatorController>("Animations/Door");
        // "Wobble" plays the same clip as "Closed", so it cannot take its name from the clip as
        // the others can; the check on the shared clip below depends on this too.
        Assert.Equal(["Closed", "Opening", "Open", "Wobble"], controller.States.Select(s => s.Name));
        Assert.Equal("Closed", controller.DefaultState!.Name);
        Assert.Same(controller.FindState("Closed")!.Clip, controller.FindState("Wobble")!.Clip);
        // A second load must hand back the same instance, which is what lets many animators share
        // one controller.
        Assert.Same(controller, session.Load<AnimatorController>("Animations/Door"));
    }

    [Fact]
    public void Components_take_controllers_and_clips_as_assets_and_copies_share_them()
    {
        using var session = new TestSession();
        DoorFixture.Write(session);
        // The controller and the clip are given as asset paths and the update mode by its enum
        // name, so this covers both conversions. A clip inside the "Animations/Door" folder and
        // the controller of that name must resolve side by side.
        session.Write("Templates/Door.template.json", """
            {"name": "Door", "components": [
              {"type": "Probe"},
              {"type": "Animator", "Controller": {"asset": "Animations/Door"}, "KeepStateOnDisable": true, "UpdateMode": "UnscaledTime"},
              {"type": "ClipHolder", "Clip": {"asset": "Animations/Door/Opening"}}
            ]}
            """);

        var template = session.Load<GameObject>("Templates/Door");
        var first = Stagehand.Core.Object.Instantiate(template);
        var second = Stagehand.Core.Object.Instantiate(template);
        var animator = first.GetComponent<Animator>()!;

        // Copies share the controller, so the state being played and the parameter values have to
        // live in each Animator.
        Assert.Same(animator.Controller, second.GetComponent<Animator>()!.Controller);
        Assert.True(animator.KeepStateOnDisable);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
        Assert.Equal("Opening", first.GetComponent<ClipHolder>()!.Clip!.Name);

        animator.SetTrigger("Open");
        // The first frame takes the transition and shows the start of Opening; the other 30
        // advance it by 30/60 s, which is half of the one-second clip.
        session.Frames(31);
        Assert.Equal(0.5f, first.GetComponent<Probe>()!.Alpha, 3);
        Assert.Equal(0f, second.GetComponent<Probe>()!.Alpha);   // each copy plays on its own
    }
}
