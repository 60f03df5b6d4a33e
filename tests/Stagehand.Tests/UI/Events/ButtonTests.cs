/*
 * Checks how a button's calls are validated, resolved and run, and how its state and tint follow
 * the pointer. Some tests write JSON into a TestSession's content and load or validate it; the
 * others build their objects in code on a UiRig. The bound methods live on MenuProbe and
 * EchoProbe, which write what they received to the Journal, so a test reads back both the calls
 * and their order. Where set-up could write lines too, a mark is taken just before the input and
 * the lines since then are compared. Input is posted through the host and takes effect as frames
 * run, so the frames between steps are part of each scenario.
 */
using System.Numerics;
using Stagehand.Hosting;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Tests.Support;
using Stagehand.UI;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

public sealed class ButtonTests
{
    /// <summary>
    /// The scene is written under this path and loaded by its bare name, "Menu". A content error
    /// must name the full path.
    /// </summary>
    private const string SceneFile = "Scenes/Menu.scene.json";

    /// <summary>A menu object, a canvas with an event system and a 200×100 button at the bottom-left whose calls are given.</summary>
    private static string MenuScene(string onClick, string extraComponents = "") => $$"""
        { "objects": [
          { "name": "Menu", "id": "menu", "components": [ { "type": "MenuProbe" }, { "type": "EchoProbe" } ] },
          { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
          { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" }, { "type": "GraphicRaycaster" } ], "children": [
            { "name": "Start", "id": "start",
              "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [0, 0], "sizeDelta": [200, 100] },
              "components": [ { "type": "Image" }, { "type": "Button", "Colors": { "HighlightedColor": "#FF0000" }, "OnClick": {{onClick}} }{{extraComponents}} ] }
          ] }
        ] }
        """;

    /// <summary>
    /// Writes the scene before loading it and runs one frame, so the test starts from a scene that
    /// has already been through a frame. A scene that fails to load stops here instead of as a null
    /// further on. The caller owns the returned session and disposes it.
    /// </summary>
    private static TestSession Load(string scene)
    {
        var session = new TestSession();
        session.Content.Write(SceneFile, scene);
        Assert.NotNull(session.Runtime.Scenes.LoadScene("Menu"));
        session.Host.RunFrame();
        return session;
    }

    /// <summary>
    /// The five calls cover a method without arguments and one each for int, string, float and
    /// bool. "Rate" names its component, so MenuProbe alone gets it. "Say" names just the object,
    /// so MenuProbe writes "Say hello" and then EchoProbe "Echo Menu hello".
    /// </summary>
    [Fact]
    public void Click_handlers_bound_in_content_run_in_order_then_the_ones_added_in_code()
    {
        using var session = Load(MenuScene("""
            [
              { "target": { "ref": "menu" }, "method": "CALLBACK_BUTTON_START" },
              { "target": { "ref": "menu", "component": "MenuProbe" }, "method": "Rate", "intArgument": 3 },
              { "target": { "ref": "menu" }, "method": "Say", "stringArgument": "hello" },
              { "target": { "ref": "menu" }, "method": "Volume", "floatArgument": 0.5 },
              { "target": { "ref": "menu" }, "method": "Toggle", "boolArgument": true }
            ]
            """));
        var button = session.Runtime.Scenes.Find("Canvas/Start")!.GetComponent<Button>()!;
        // Subscribed after the content calls were loaded, so "code" has to come last in the
        // journal.
        button.Clicked += () => Journal.Add("code");
        int mark = Journal.Mark();

        // The tap is due 0.1 seconds into the script; the half second run below leaves time for
        // both the press and the release, which a click needs.
        session.Host.PlayScript(InputScript.Parse("0.1 tap @Start", out var errors));
        Assert.Empty(errors);
        session.Host.RunSeconds(0.5);

        // Bound to the object, a call reaches every component with the method, in component order.
        Assert.Equal(["Start", "Rate 3", "Say hello", "Echo Menu hello", "Volume 0.5", "Toggle True", "code"], Journal.Since(mark));
        // An authored colour block keeps the defaults of the colours it does not name.
        Assert.Equal((Color.Red, ColorBlock.Default.PressedColor, 0.1f), (button.Colors.HighlightedColor, button.Colors.PressedColor, button.Colors.FadeDuration));
    }

    /// <summary>
    /// Rows hold the OnClick JSON, the end of the path where the error must sit, and a piece of its
    /// message. The argument given decides which signature is looked for: "Rate" with a
    /// stringArgument is sought as a method taking one String and fails, although Rate(int) exists.
    /// Errors about the method point at .method, a missing target at .target, and a surplus
    /// argument at the whole call.
    /// </summary>
    public static TheoryData<string, string, string> Misbound => new()
    {
        { """[{ "target": { "ref": "menu" }, "method": "CALLBACK_BUTTON_STRAT" }]""", ".OnClick[0].method", "no component of 'Menu' has a method 'CALLBACK_BUTTON_STRAT' taking nothing" },
        { """[{ "target": { "ref": "menu" }, "method": "Rate", "stringArgument": "three" }]""", ".OnClick[0].method", "taking one String" },
        { """[{ "target": { "ref": "menu" }, "method": "Rate" }]""", ".OnClick[0].method", "taking nothing" },
        { """[{ "target": { "ref": "start", "component": "Button" }, "method": "Rate", "intArgument": 1 }]""", ".OnClick[0].method", "Button on 'Start' has no method 'Rate'" },
        { """[{ "target": { "ref": "menu" }, "method": "Rate", "intArgument": 1, "floatArgument": 1 }]""", ".OnClick[0]", "at most one" },
        { """[{ "method": "Rate", "intArgument": 1 }]""", ".OnClick[0].target", "needs a target" },
        { """[{ "target": { "ref": "menu" } }]""", ".OnClick[0].method", "needs a method name" },
    };

    [Theory]
    [MemberData(nameof(Misbound))]
    public void A_call_that_names_no_method_of_its_target_is_a_content_error_at_its_place(string onClick, string place, string message)
    {
        // Load is not used here, because it asserts that the scene loads and these scenes must
        // not.
        using var session = new TestSession();
        session.Content.Write(SceneFile, MenuScene(onClick));

        var errors = session.Runtime.Content.ValidateAll();

        // One mistake must give exactly one error. The fixed part of the path is the button in
        // MenuScene: objects[2] is the canvas, children[0] is "Start", and components[1] is the
        // Button, after the Image. Adding or reordering objects in MenuScene shifts these indexes.
        var error = Assert.Single(errors);
        Assert.Equal((SceneFile, "$.objects[2].children[0].components[1]" + place), (error.File, error.JsonPath));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        // The error found by validation also stops the load, which returns null.
        Assert.Null(session.Runtime.Scenes.LoadScene("Menu"));
    }

    /// <summary>
    /// The call's target is "card", the id of the template's own root. After instantiation the
    /// reference has to lead to the copy that holds the button, not to the template or to the other
    /// copy.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_calls_its_own_copy_of_a_target_inside_it()
    {
        using var session = new TestSession();
        session.Content.Write("Templates/Card.template.json", """
            { "name": "Card", "id": "card", "rect": {}, "components": [
              { "type": "EchoProbe" },
              { "type": "Image" },
              { "type": "Button", "OnClick": [{ "target": { "ref": "card" }, "method": "Say", "stringArgument": "picked" }] }
            ] }
            """);
        var template = session.Runtime.Content.Load<Stagehand.Core.GameObject>("Templates/Card")!;
        var first = Stagehand.Core.Object.Instantiate(template);
        var second = Stagehand.Core.Object.Instantiate(template);
        // Both copies come from one template, and EchoProbe writes its Name, so distinct names are
        // what tells the two journal lines apart.
        first.Name = "First";
        second.Name = "Second";

        // Pressed in the reverse order of creation, so the expected lines also show that the call
        // follows the pressed button.
        second.GetComponent<Button>()!.Press();
        first.GetComponent<Button>()!.Press();

        Assert.Equal(["Echo Second picked", "Echo First picked"], Journal.Matching("Echo"));
    }

    [Fact]
    public void A_call_that_cannot_be_made_at_run_time_is_logged_once_and_the_others_still_run()
    {
        using var session = Load(MenuScene("""[{ "target": { "ref": "menu" }, "method": "Say", "stringArgument": "still" }]"""));
        var button = session.Runtime.Scenes.Find("Canvas/Start")!.GetComponent<Button>()!;
        var menu = session.Runtime.Scenes.Find("Menu")!;
        // Added in code after the scene has loaded, because the same call in content would be a
        // content error. It goes in at index 0 so that the good call stands behind the failing
        // one.
        button.OnClick.Insert(0, new PersistentCall(menu, "Vanished"));

        // Two presses give the working call twice, while the log must hold a single entry for
        // "Vanished". A failing call therefore neither stops the list nor fills the log on
        // repeated clicks.
        button.Press();
        button.Press();

        Assert.Equal(["Say still", "Echo Menu still", "Say still", "Echo Menu still"], Journal.Matching("Say", "Echo"));
        Assert.Single(session.Runtime.LogBook.Entries, e => e.Message.Contains("Vanished", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_sits_in_a_group_that_forbids_it_shows_disabled_and_does_not_click()
    {
        using var rig = UiRig.Start();
        var panel = rig.Rect("Panel", 0, 0, 400, 400);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = rig.Box("Start", 0, 0, 200, 100, panel);
        var button = image.GameObject.AddComponent<Button>();
        // With no fade the tint reaches its target at once, so it can be compared exactly with
        // DisabledColor.
        button.Colors = ColorBlock.Default with { FadeDuration = 0f };
        int clicks = 0;
        button.Clicked += () => clicks++;
        rig.Frame();

        button.Interactable = false;
        rig.Host.Tap(new Vector2(50, 50));
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(ColorBlock.Default.DisabledColor, image.TintColor);

        // The button's own flag is on again, so a disabled state from here on can come from the
        // group alone.
        button.Interactable = true;
        group.Interactable = false;
        rig.Frame();
        rig.Host.Tap(new Vector2(50, 50));
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // Covers both taps: the one with the button's own flag off and the one with the group's
        // flag off.
        Assert.Equal(0, clicks);

        // With both flags on, the same tap at the same point counts, which shows that the earlier
        // taps were aimed correctly.
        group.Interactable = true;
        rig.Frame();
        Assert.NotEqual(SelectionState.Disabled, button.CurrentSelectionState);
        rig.Host.Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_colour_tint_follows_hover_and_press_and_is_drawn_over_the_graphics_own_colour()
    {
        using var rig = UiRig.Start();
        var image = rig.Box("Start", 0, 0, 200, 100);
        // Pure blue makes the multiplication visible: blue 1 under a tint of 0.5 must be drawn as
        // 0.5.
        image.Color = new Color(0f, 0f, 1f);
        var button = image.GameObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with
        {
            HighlightedColor = new Color(0.5f, 0.5f, 0.5f),
            PressedColor = new Color(0.25f, 0.25f, 0.25f),
            FadeDuration = 0.1f,
        };
        // The pointer starts off the button, so the normal state and its white tint are the known
        // start of the fade.
        rig.Move(600, 600);
        Assert.Equal(Color.White, image.TintColor);

        rig.Move(50, 50);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        // The tint fades in over the fade duration, on real time, from the next frame.
        rig.Frame();
        // The red channel fades from 1 to 0.5, so after one frame it must lie strictly between the
        // two. A jump straight to the target would fail here.
        Assert.True(image.TintColor.R is > 0.5f and < 1f, $"half-way tint {image.TintColor}");
        // Ten more frames are enough to finish the 0.1 second fade, after which the value can be
        // compared with the target itself.
        rig.Frame(10);
        Assert.Equal(0.5f, image.TintColor.R, 0.001f);
        // Reads the painted pixel under the pointer, since the tint is kept apart from the
        // graphic's colour: drawn blue is 1 × 0.5 = 0.5, while image.Color is still (0, 0, 1).
        var drawn = DrawListPainter.PixelAt(DrawListPainter.Paint(rig.Runtime.Rendering.DrawList), rig.Runtime.ScreenWidth, rig.Runtime.ScreenHeight, 50, 50);
        Assert.Equal(0.5f, drawn.B, 0.01f);
        Assert.Equal(new Color(0f, 0f, 1f), image.Color);

        rig.Press(50, 50);
        rig.Frame(10);
        Assert.Equal((SelectionState.Pressed, 0.25f), (button.CurrentSelectionState, image.TintColor.R));

        rig.Release(600, 600);
        rig.Frame(10);
        // Released elsewhere: no longer hovered, but the pressed button became the selection.
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
    }

    [Fact]
    public void An_event_trigger_binds_pointer_events_to_calls_that_may_take_the_pointer_record()
    {
        // The extra JSON begins with a comma because MenuScene splices it in directly after the
        // Button. "Offset" is given no argument in content, yet it receives the PointerEventData
        // of the event; "Say" gets its fixed text.
        using var session = Load(MenuScene("[]", """
            , { "type": "EventTrigger", "Triggers": [
                { "EventId": "PointerDown", "Calls": [ { "target": { "ref": "menu" }, "method": "Offset" } ] },
                { "EventId": "PointerExit", "Calls": [ { "target": { "ref": "menu" }, "method": "Say", "stringArgument": "bye" } ] }
              ] }
            """));
        int mark = Journal.Mark();

        // The frame after the press lets it be seen on the button before the pointer goes away.
        // The release at (500,500) lies outside the 200×100 button, which is what raises
        // PointerExit.
        session.Host.PointerPress(new Vector2(30, 40));
        session.Host.RunFrame();
        session.Host.PointerRelease(new Vector2(500, 500));
        session.Host.RunFrame();

        Assert.Equal(["Offset at (30,40)", "Say bye", "Echo Menu bye"], Journal.Since(mark));
    }

    [Fact]
    public void An_event_trigger_call_to_a_missing_method_is_a_content_error_too()
    {
        using var session = new TestSession();
        session.Content.Write(SceneFile, MenuScene("[]", """
            , { "type": "EventTrigger", "Triggers": [ { "EventId": "PointerDown", "Calls": [ { "target": { "ref": "menu" }, "method": "Click" } ] } ] }
            """));

        // Neither probe has a method "Click". The trigger is components[2], behind the Image and
        // the Button, and the path runs on through the trigger entry to the call inside it.
        var error = Assert.Single(session.Runtime.Content.ValidateAll());

        Assert.Equal("$.objects[2].children[0].components[2].Triggers[0].Calls[0].method", error.JsonPath);
    }
}
