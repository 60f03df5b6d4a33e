/*
 * Builds an AnimatorController from JSON in an order the references depend on: parameters, then
 * states, then the default state, then transitions. Conditions look up parameters and transitions
 * look up states, so both must exist before ReadTransition runs. Load drives the passes and the
 * Read methods each handle one element, reporting problems to the DocumentReader and leaving that
 * element out where it cannot be used. ReadTransition serves both a state's own transitions and
 * those from any state, and is told by its caller where to attach the result.
 */
using System.Text.Json;
using Stagehand.Content;

namespace Stagehand.Animation;

/// <summary>
/// Reads a controller document (<c>*.controller.json</c>):
/// <code>
/// {
///   "parameters": [{"name": "FirstFlip", "type": "Bool"}, {"name": "FlipAtoB", "type": "Trigger"}, {"name": "Speed", "type": "Float", "default": 1}],
///   "defaultState": "SideA",
///   "states": [
///     {"clip": "Animations/Paper/SideA", "transitions": [{"to": "FirstFlip", "conditions": [{"parameter": "FirstFlip"}]}]},
///     {"clip": "Animations/Paper/FirstFlip", "speed": 1.5, "transitions": [{"to": "SideB", "exitTime": 1, "duration": 0.1}]},
///     {"name": "SideB", "clip": "Animations/Paper/SideB"},
///     {"name": "Hidden"}
///   ],
///   "anyState": [{"to": "SideA", "conditions": [{"parameter": "FlipBtoA"}], "canTransitionToSelf": false}]
/// }
/// </code>
/// A state is named like its clip unless it says otherwise; the default state is the first unless named. A
/// transition has conditions, an exit time (normalized; giving one turns it on), or both; "duration" is seconds
/// unless "fixedDuration" is false (then a fraction of the source's length); "offset" is where the destination
/// starts, normalized. A condition's "mode" is If (the default for bools and triggers), IfNot, Greater, Less,
/// Equals or NotEqual, with a "threshold" for the numeric ones.
/// </summary>
internal static class ControllerDocument
{
    public static object? Load(ContentStore content, string file, string assetPath, List<ContentError> errors) =>
        DocumentReader.Load(content, file, errors, ["parameters", "defaultState", "states", "anyState"], (reader, root) =>
        {
            var controller = new AnimatorController(Path.GetFileName(assetPath)) { AssetPath = assetPath };
            foreach (var (item, path) in reader.Items(root, "parameters", "$"))
            {
                ReadParameter(reader, controller, item, path);
            }

            // Counted after the parameters, so a bad parameter does not hide the message about
            // missing states, while a state that failed to read does: its own error already
            // explains the empty list.
            int before = errors.Count;
            var withTransitions = new List<(AnimatorState State, JsonElement Json, string Path)>();
            foreach (var (item, path) in reader.Items(root, "states", "$"))
            {
                // The JSON is kept beside the state so its transitions can be read in the later
                // pass. A state that failed or repeats a name is left out, and its transitions are
                // not read.
                if (ReadState(content, reader, controller, item, path) is { } state)
                {
                    withTransitions.Add((state, item, path));
                }
            }
            if (controller.States.Count == 0 && errors.Count == before)
            {
                reader.Error("$.states", "a controller needs at least one state");
            }
            // Runs after the states pass, as the name is looked up among them. Without the field
            // the controller's own choice stands.
            if (reader.String(root, "defaultState", "$") is { } defaultName)
            {
                if (controller.FindState(defaultName) is { } state)
                {
                    controller.DefaultState = state;
                }
                else
                {
                    reader.Error("$.defaultState", $"there is no state '{defaultName}'");
                }
            }

            // Transitions once every state exists, so they may lead to states listed later.
            foreach (var (state, item, path) in withTransitions)
            {
                foreach (var (transition, transitionPath) in reader.Items(item, "transitions", path))
                {
                    // Passing the state's AddTransition lets the shared reader attach to this
                    // state. Transitions are appended in document order, which is the order they
                    // are tried in, so moving them in the document can change which one wins.
                    ReadTransition(reader, controller, transition, transitionPath, state.AddTransition, anyState: false);
                }
            }
            foreach (var (transition, path) in reader.Items(root, "anyState", "$"))
            {
                ReadTransition(reader, controller, transition, path, controller.AddAnyStateTransition, anyState: true);
            }
            return controller;
        });

    /// <summary>
    /// The parameter is added before its default is read, so a bad default is reported but the
    /// parameter still exists, and conditions naming it do not report a second problem.
    /// </summary>
    private static void ReadParameter(DocumentReader reader, AnimatorController controller, JsonElement json, string path)
    {
        if (!reader.Object(json, path, "name", "type", "default"))
        {
            return;
        }
        var name = reader.String(json, "name", path, required: true);
        var type = reader.Enum<AnimatorControllerParameterType>(json, "type", path);
        // The type is null both when absent and when unreadable; this message is for the absent
        // case alone.
        if (type is null && !json.TryGetProperty("type", out _))
        {
            reader.Error(path, "missing \"type\" (Float, Int, Bool or Trigger)");
        }
        if (name is null || type is not { } kind)
        {
            return;
        }
        AnimatorControllerParameter parameter;
        try
        {
            parameter = controller.AddParameter(name, kind);
        }
        catch (ArgumentException)
        {
            reader.Error(path + ".name", $"parameter '{name}' is declared twice");
            return;
        }
        if (!json.TryGetProperty("default", out var value))
        {
            return;
        }
        // Each case matches on kind and on value together, so a mismatch falls to the last branch:
        // an Int with a default of 1.5, or a Bool with 1, is reported as not a value of its kind.
        switch (kind)
        {
            case AnimatorControllerParameterType.Float when value.ValueKind == JsonValueKind.Number:
                parameter.DefaultFloat = value.GetSingle();
                break;
            case AnimatorControllerParameterType.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole):
                parameter.DefaultInt = whole;
                break;
            case AnimatorControllerParameterType.Bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                parameter.DefaultBool = value.GetBoolean();
                break;
            case AnimatorControllerParameterType.Trigger:
                reader.Error(path + ".default", "a trigger starts unset; it has no default");
                break;
            default:
                reader.Error(path + ".default", $"not a {kind} value");
                break;
        }
    }

    /// <summary>
    /// Returns the new state, or null when it has no usable name or repeats one. Transitions are
    /// accepted as a key here but left for Load to read.
    /// </summary>
    private static AnimatorState? ReadState(ContentStore content, DocumentReader reader, AnimatorController controller, JsonElement json, string path)
    {
        if (!reader.Object(json, path, "name", "clip", "speed", "transitions"))
        {
            return null;
        }
        var name = reader.String(json, "name", path);
        var clipPath = reader.String(json, "clip", path);
        AnimationClip? clip = null;
        if (clipPath is not null)
        {
            // The name comes from "name", else from the loaded clip, else from the last segment of
            // the clip's path: "Animations/Paper/SideA" gives "SideA". With no clip at all the
            // state is an empty one that lasts a second per pass.
            clip = content.ResolveAssetReference(typeof(AnimationClip), clipPath, reader.File, path + ".clip", reader.Errors) as AnimationClip;
            // A clip that failed still names its state, so transitions to it do not report a second problem.
            name ??= clip?.Name ?? Path.GetFileName(clipPath);
        }
        if (name is null)
        {
            reader.Error(path, "a state needs a \"name\" or a \"clip\"");
            return null;
        }
        AnimatorState state;
        try
        {
            // Names must differ within a controller. Two states that play the same clip would both
            // take its name, so at least one needs a "name" of its own.
            state = controller.AddState(name, clip);
        }
        catch (ArgumentException)
        {
            reader.Error(path, $"state '{name}' is declared twice");
            return null;
        }
        // No minimum is passed, because a negative speed is valid and plays the clip backwards.
        if (reader.Number(json, "speed", path) is { } speed)
        {
            state.Speed = speed;
        }
        return state;
    }

    /// <summary>
    /// Reads and checks the whole transition before creating it, because calling add attaches it at
    /// once and a half-read one would then be live in the controller.
    /// </summary>
    private static void ReadTransition(DocumentReader reader, AnimatorController controller, JsonElement json, string path,
        Func<AnimatorState, AnimatorStateTransition> add, bool anyState)
    {
        // "canTransitionToSelf" is in the accepted keys only for transitions from any state; a
        // state's own transitions do not take it.
        string[] keys = anyState
            ? ["to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset", "canTransitionToSelf"]
            : ["to", "conditions", "hasExitTime", "exitTime", "duration", "fixedDuration", "offset"];
        if (!reader.Object(json, path, keys))
        {
            return;
        }
        var to = reader.String(json, "to", path, required: true);
        if (to is null)
        {
            return;
        }
        var destination = controller.FindState(to);
        if (destination is null)
        {
            reader.Error(path + ".to", $"there is no state '{to}'");
            return;
        }
        int before = reader.Errors.Count;
        var exitTime = reader.Number(json, "exitTime", path, min: 0f);
        // An explicit flag wins; otherwise giving a time turns the wait on. So "exitTime": 0.5
        // alone waits for half a pass, adding "hasExitTime": false switches that off, and
        // "hasExitTime": true alone waits for the default of 1, the end of the first pass.
        bool hasExitTime = reader.Bool(json, "hasExitTime", path) ?? exitTime is not null;
        var duration = reader.Number(json, "duration", path, min: 0f);
        var fixedDuration = reader.Bool(json, "fixedDuration", path);
        var offset = reader.Number(json, "offset", path);
        var toSelf = anyState ? reader.Bool(json, "canTransitionToSelf", path) : null;
        var conditions = new List<AnimatorCondition>();
        foreach (var (item, conditionPath) in reader.Items(json, "conditions", path))
        {
            if (ReadCondition(reader, controller, item, conditionPath) is { } condition)
            {
                conditions.Add(condition);
            }
        }
        // Checked ahead of the test below, so a transition whose conditions failed to read is not
        // also reported as having none.
        if (reader.Errors.Count > before)
        {
            return;
        }
        // Asks whether the key is there, not just whether the list is empty: an explicit empty
        // "conditions" array is accepted and makes a transition that holds at once.
        if (!hasExitTime && conditions.Count == 0 && !json.TryGetProperty("conditions", out _))
        {
            reader.Error(path, "this transition would be taken at once, every frame: give it conditions or an exit time");
            return;
        }
        var transition = add(destination);
        transition.HasExitTime = hasExitTime;
        transition.ExitTime = exitTime ?? 1f;
        transition.Duration = duration ?? 0f;
        transition.HasFixedDuration = fixedDuration ?? true;
        transition.Offset = offset ?? 0f;
        transition.CanTransitionToSelf = toSelf ?? true;
        foreach (var c in conditions)
        {
            // AddCondition takes the threshold before the parameter, the reverse of the
            // AnimatorCondition constructor.
            transition.AddCondition(c.Mode, c.Threshold, c.Parameter);
        }
    }

    /// <summary>
    /// Returns a condition whose mode suits its parameter's type, or null when it cannot be used.
    /// The parameter is looked up before the mode is judged, as its type decides both the default
    /// mode and which modes fit.
    /// </summary>
    private static AnimatorCondition? ReadCondition(DocumentReader reader, AnimatorController controller, JsonElement json, string path)
    {
        if (!reader.Object(json, path, "parameter", "mode", "threshold"))
        {
            return null;
        }
        var name = reader.String(json, "parameter", path, required: true);
        var mode = reader.Enum<AnimatorConditionMode>(json, "mode", path);
        var threshold = reader.Number(json, "threshold", path);
        if (name is null)
        {
            return null;
        }
        var parameter = controller.FindParameter(name);
        if (parameter is null)
        {
            reader.Error(path + ".parameter", $"there is no parameter '{name}'");
            return null;
        }
        bool isFlag = parameter.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        if (mode is null)
        {
            // A mode that is present but came back null could not be read, so the condition is
            // dropped; falling through would quietly turn it into If.
            if (json.TryGetProperty("mode", out _))
            {
                return null;
            }
            if (!isFlag)
            {
                reader.Error(path, $"'{name}' is a {parameter.Type}: give a \"mode\" (Greater, Less{(parameter.Type == AnimatorControllerParameterType.Int ? ", Equals, NotEqual" : string.Empty)}) and a \"threshold\"");
                return null;
            }
            mode = AnimatorConditionMode.If;
        }
        // Bools take If and IfNot, triggers If alone, floats Greater and Less, and ints those two
        // plus Equals and NotEqual, which the last arm covers. Equals on a Float is therefore
        // refused. A new mode would land in that last arm and be allowed for ints only.
        bool fits = mode switch
        {
            AnimatorConditionMode.If => isFlag,
            AnimatorConditionMode.IfNot => parameter.Type == AnimatorControllerParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => !isFlag,
            _ => parameter.Type == AnimatorControllerParameterType.Int,
        };
        if (!fits)
        {
            reader.Error(path + ".mode", $"{mode} does not apply to '{name}', a {parameter.Type}");
            return null;
        }
        if (!isFlag && threshold is null)
        {
            reader.Error(path, "missing \"threshold\"");
            return null;
        }
        // The fallback of 0 is reached just for flags, since a numeric condition without a
        // threshold has already returned.
        return new AnimatorCondition(mode.Value, name, threshold ?? 0f);
    }
}
