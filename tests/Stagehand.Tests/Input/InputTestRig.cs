/*
 * Sets up a runtime with a headless host for an input test and builds action assets from inline
 * JSON. A test writes to the host's devices, runs a frame and then reads actions or input state.
 * Action and Binding each produce one JSON object, Json wraps them in a map, and Single loads and
 * enables the result. Record subscribes to an action and returns a list that keeps filling as
 * later frames run.
 */
using Stagehand.Hosting;
using Stagehand.Input;

namespace Stagehand.Tests.Input;

/// <summary>A runtime with a headless host, and small action assets written inline.</summary>
internal sealed class InputTestRig : IDisposable
{
    public InputTestRig()
    {
        Runtime = new Runtime();
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public static string PlayerInputActionsText =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Input", "Fixtures", "PlayerInputActions.inputactions.json"));

    /// <summary>One map "M" holding the given actions and bindings (each a JSON object).</summary>
    public static string Json(IEnumerable<string> actions, IEnumerable<string> bindings) =>
        $$"""{ "name": "Test", "maps": [ { "name": "M", "actions": [ {{string.Join(",", actions)}} ], "bindings": [ {{string.Join(",", bindings)}} ] } ] }""";

    /// <summary>
    /// Arguments go into the JSON unescaped, so a quote or backslash in a name would break the
    /// asset. The id is new on each call.
    /// </summary>
    public static string Action(string name, string type, string expected = "", bool initialStateCheck = false) =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "id": "{{Guid.NewGuid()}}", "expectedControlType": "{{expected}}", "processors": "", "interactions": "", "initialStateCheck": {{(initialStateCheck ? "true" : "false")}} }""";

    /// <summary>
    /// The binding finds its action by name, so the text must match the one given to Action.
    /// </summary>
    public static string Binding(string action, string path, string name = "", bool composite = false, bool part = false, string groups = "") =>
        $$"""{ "name": "{{name}}", "id": "{{Guid.NewGuid()}}", "path": "{{path}}", "interactions": "", "processors": "", "groups": "{{groups}}", "action": "{{action}}", "isComposite": {{(composite ? "true" : "false")}}, "isPartOfComposite": {{(part ? "true" : "false")}} }""";

    /// <summary>An asset with one action "A" bound to the given paths, enabled.</summary>
    public InputAction Single(string type, string expected, bool initialStateCheck, params string[] paths)
    {
        var asset = InputActionAsset.FromJson(Json([Action("A", type, expected, initialStateCheck)], paths.Select(p => Binding("A", p))));
        asset.Enable();
        return asset.FindAction("A", throwIfNotFound: true)!;
    }

    /// <summary>Writes every started/performed/canceled of <paramref name="action"/> as "phase value".</summary>
    public static List<string> Record(InputAction action)
    {
        var events = new List<string>();
        void Note(InputActionCallbackContext c) => events.Add(c.Phase.ToString().ToLowerInvariant() + " " + Describe(c));
        action.Started += Note;
        action.Performed += Note;
        action.Canceled += Note;
        return events;
    }

    /// <summary>
    /// Only "Vector2" is read as a vector; other types are read as a float with at most two
    /// decimals, so 1 gives "1" and 0.256 gives "0.26".
    /// </summary>
    private static string Describe(InputActionCallbackContext c) =>
        c.Action.ExpectedControlType == "Vector2" ? c.ReadValue<System.Numerics.Vector2>().ToString() : c.ReadValue<float>().ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => Runtime.Dispose();
}
