/*
 * Checks the PlayerInputActions wrapper: the asset it loads, who owns that asset and how listeners
 * are attached. The first test reads the real content and compares maps, actions and bindings as
 * text, so a changed name, type, path or order shows up as a differing line. The others use the
 * test content, where wrappers are made and disposed and a recording listener hears the Default
 * map while frames run. Each wrapper has to be disposed by whoever made it.
 */
using Stagehand.Input;
using Vesperin.Services;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Services;

public class PlayerInputActionsTests
{
    /// <summary>
    /// Writes down each callback as the action's name and phase, so that a test can compare both
    /// what was heard and in which order.
    /// </summary>
    private sealed class Listener : PlayerInputActions.IDefaultActions
    {
        public List<string> Heard { get; } = [];

        public void OnNavigate(InputActionCallbackContext context) => Heard.Add("Navigate " + context.Phase);

        public void OnSubmit(InputActionCallbackContext context) => Heard.Add("Submit " + context.Phase);

        public void OnCancel(InputActionCallbackContext context) => Heard.Add("Cancel " + context.Phase);

        public void OnClick(InputActionCallbackContext context) => Heard.Add("Click " + context.Phase);

        public void OnPoint(InputActionCallbackContext context) => Heard.Add("Point " + context.Phase);

        public void OnRightClick(InputActionCallbackContext context) => Heard.Add("RightClick " + context.Phase);
    }

    [Fact]
    public void The_content_asset_holds_the_two_maps_with_their_actions_and_bindings_in_order()
    {
        using var game = new TestGame(contentRoot: ServicesContent.RealRoot);
        using var actions = new PlayerInputActions();

        Assert.Equal("PlayerInputActions", actions.asset.Name);
        Assert.Empty(actions.controlSchemes);
        Assert.Equal(["Default", "Empty"], actions.asset.ActionMaps.Select(m => m.Name));
        // Each line reads name, type, expected control type and whether the action wants an
        // initial state check.
        Assert.Equal(
        [
            "Navigate PassThrough Vector2 False", "Submit Button Button False", "Cancel Button Button False",
            "Click PassThrough Button True", "Point PassThrough Vector2 True", "RightClick PassThrough Button False",
        ], actions.Default.Get().Actions.Select(a => $"{a.Name} {a.Type} {a.ExpectedControlType} {a.WantsInitialStateCheck}"));
        // An entry with "=2DVector" opens a composite and the direction entries after it are its
        // parts, so the order matters. The dpad entry is a plain binding that stands between two
        // composites.
        string[] navigate =
        [
            "Gamepad=2DVector", "up <Gamepad>/leftStick/up", "up <Gamepad>/rightStick/up", "down <Gamepad>/leftStick/down",
            "down <Gamepad>/rightStick/down", "left <Gamepad>/leftStick/left", "left <Gamepad>/rightStick/left",
            "right <Gamepad>/leftStick/right", "right <Gamepad>/rightStick/right", "<Gamepad>/dpad",
            "Joystick=2DVector", "up <Joystick>/stick/up", "down <Joystick>/stick/down", "left <Joystick>/stick/left", "right <Joystick>/stick/right",
            "Keyboard=2DVector", "up <Keyboard>/w", "up <Keyboard>/upArrow", "down <Keyboard>/s", "down <Keyboard>/downArrow",
            "left <Keyboard>/a", "left <Keyboard>/leftArrow", "right <Keyboard>/d", "right <Keyboard>/rightArrow",
        ];
        Assert.Equal(
        [
            "RightClick: <Mouse>/rightButton", .. navigate.Select(b => "Navigate: " + b),
            "Submit: */{Submit}", "Cancel: */{Cancel}",
            "Point: <Mouse>/position", "Point: <Pen>/position", "Point: <Touchscreen>/touch*/position",
            "Click: <Mouse>/leftButton", "Click: <Pen>/tip", "Click: <Touchscreen>/touch*/press", "Click: <XRController>/trigger",
        ], actions.Default.Get().Bindings.Select(Describe));
        Assert.All(actions.bindings, b => Assert.True(string.IsNullOrEmpty(b.Groups) && string.IsNullOrEmpty(b.Processors) && string.IsNullOrEmpty(b.Interactions)));

        var empty = Assert.Single(actions.Empty.Get().Actions);
        Assert.Equal("New action Button Button False", $"{empty.Name} {empty.Type} {empty.ExpectedControlType} {empty.WantsInitialStateCheck}");
        Assert.Equal("", Assert.Single(empty.Bindings).Path);
        Assert.Same(empty, actions.Empty.Newaction);
    }

    /// <summary>
    /// A composite prints as name=path, a part as name and path, and a plain binding as its path
    /// alone, for example "Navigate: Keyboard=2DVector", "Navigate: up &lt;Keyboard&gt;/w" and
    /// "Click: &lt;Pen&gt;/tip".
    /// </summary>
    private static string Describe(InputBinding b) =>
        b.Action + ": " + (b.IsComposite ? b.Name + "=" + b.Path : b.IsPartOfComposite ? b.Name + " " + b.Path : b.Path);

    [Fact]
    public void Each_wrapper_owns_its_asset_and_a_missing_action_fails_when_the_wrapper_is_made()
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        using var first = new PlayerInputActions();
        var second = new PlayerInputActions();
        Assert.NotSame(first.asset, second.asset);

        // Disposing one wrapper destroys its own asset and must leave the other's alone.
        second.Dispose();
        Assert.True(second.asset.IsDestroyed);
        Assert.False(first.asset.IsDestroyed);
        Assert.Same(first.Default.Click, first.FindAction("Default/Click"));
        Assert.True(first.Contains(first.Default.Point));
        // Both wrappers have an action called Point, so this shows that Contains goes by the
        // action object and not by its name.
        Assert.False(first.Contains(second.Default.Point));

        // The quotes in the pattern limit the change to whole "RightClick" strings. The text stays
        // a readable asset that merely lacks an action the wrapper looks up.
        var text = File.ReadAllText(game.Runtime.Content.FullPath(PlayerInputActions.AssetPath)!).Replace("\"RightClick\"", "\"RightTap\"");
        // The failure has to come from the constructor, not later when the missing action is first
        // used.
        Assert.Throws<ArgumentException>(() => new PlayerInputActions(text));
    }

    [Fact]
    public void Listeners_hear_every_phase_once_and_are_removed_or_replaced_as_a_whole()
    {
        using var game = new TestGame(contentRoot: ServicesContent.Root);
        using var actions = new PlayerInputActions();
        actions.Default.Enable();
        var first = new Listener();
        var second = new Listener();
        actions.Default.AddCallbacks(first);
        actions.Default.AddCallbacks(first);
        // Adding null is accepted and changes nothing.
        actions.Default.AddCallbacks(null);
        // Click and Point want an initial state check, so the first frame may already call the
        // listener. Clearing the list afterwards leaves only what the press causes.
        game.RunFrames(1);
        first.Heard.Clear();

        game.Host.PointerPress(new System.Numerics.Vector2(5f, 5f));
        game.RunFrames(1);
        // Added twice, heard once.
        Assert.Equal(["Click Performed", "Point Performed"], first.Heard);

        // SetCallbacks drops the listeners added before, so from here on only the second one may
        // hear anything.
        actions.Default.SetCallbacks(second);
        first.Heard.Clear();
        game.Host.PointerRelease();
        // A press lasts two frames: the release is seen in the second.
        game.RunFrames(2);
        Assert.Empty(first.Heard);
        Assert.Contains(second.Heard, h => h.StartsWith("Click", StringComparison.Ordinal));

        actions.Default.RemoveCallbacks(second);
        // Emptied after the removal, so an entry found below could only come from the new press.
        second.Heard.Clear();
        game.Host.PointerPress(new System.Numerics.Vector2(9f, 9f));
        game.RunFrames(1);
        Assert.Empty(second.Heard);
    }
}
