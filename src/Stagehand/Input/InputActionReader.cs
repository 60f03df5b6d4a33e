/*
 * Turns the JSON text of an action asset into live maps and actions in two passes. The first pass
 * walks the JSON through the nested reader, which copies it into plain definition records and adds
 * each problem to the caller's error list instead of stopping at it. If that list grew, the
 * records are dropped and null is returned. Otherwise the second pass creates the asset and its
 * maps and actions, hands each action its bindings, and resolves controls once everything is in
 * place.
 */
using System.Text.Json;
using Stagehand.Content;
using Stagehand.Diagnostics;

namespace Stagehand.Input;

/// <summary>
/// Reads the JSON text form of an action asset. Structural problems (a map or action without a name, a duplicate
/// name, an unknown action type, a value of the wrong kind) are errors at their JSON path and nothing is built;
/// keys it does not use are skipped, so files written by other tools load.
/// </summary>
internal static class InputActionReader
{
    public static InputActionAsset? Read(string json, string file, List<ContentError> errors)
    {
        // The document is disposed on return, which is fine because the strings taken from it are
        // copies and no JsonElement is kept in the asset.
        using var doc = ContentStore.ParseJson(json, file, errors);
        return doc is null ? null : Read(doc.RootElement, file, errors, null);
    }

    /// <summary>Builds the asset, or returns null with the problems in <paramref name="errors"/>.</summary>
    public static InputActionAsset? Read(JsonElement root, string file, List<ContentError> errors, string? name)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "$", "an input action asset is an object with \"maps\""));
            return null;
        }
        // The caller's list may already hold errors from elsewhere, so only growth beyond this
        // count makes this read fail.
        int before = errors.Count;
        var reader = new Reader(file, errors);
        // A name passed in wins, and the file's own "name" is then not even read, so a wrong kind
        // of value there goes unreported.
        string assetName = name ?? reader.Text(root, "name", "$") ?? string.Empty;
        var schemes = reader.Schemes(root);
        var maps = reader.Maps(root);
        // Tested only after schemes and maps are both read, so one call reports the problems of
        // both.
        if (errors.Count > before)
        {
            return null;
        }

        var asset = new InputActionAsset(assetName, schemes);
        foreach (var m in maps)
        {
            var map = new InputActionMap(asset, m.Name, m.Id, m.Bindings);
            foreach (var a in m.Actions)
            {
                // Logged only in the second pass, so a rejected asset gives no such warning for
                // its actions. The key is the unsupported text, not the action, so actions sharing
                // the same text share one warning.
                if (a.Unsupported is { } what)
                {
                    Log.WarningOnce("input-unsupported|" + what, "Input", $"Action '{m.Name}/{a.Name}' has {what}, which this platform does not apply; they are ignored.");
                }
                map.AddAction(new InputAction(map, a.Name, a.Id, a.Type, a.ExpectedControlType, a.InitialStateCheck));
            }
            // Needs the map's actions already added, since it loops over them, and must run before
            // controls are resolved from the bindings.
            AssignBindings(map);
            asset.AddMap(map);
        }
        // Walks the asset's maps, so it comes after the last one is added. The actions are still
        // disabled here, so this only finds their controls and fires no callbacks.
        asset.ResolveAll();
        return asset;
    }

    /// <summary>Gives each action its bindings: the ones naming it, and the composite pieces that follow a composite naming it.</summary>
    private static void AssignBindings(InputActionMap map)
    {
        foreach (var action in map.Actions)
        {
            // True while the latest composite belongs to this action. Take a composite for Move,
            // two parts, then a plain binding for Click: Move gets the composite and both parts,
            // and the plain binding ends the run; for Click the flag stays false, so it gets only
            // the plain binding. A part's own action name is not consulted, so the order in the
            // file decides.
            bool inOwnComposite = false;
            foreach (var binding in map.Bindings)
            {
                if (binding.IsComposite)
                {
                    inOwnComposite = binding.IsFor(action);
                }
                else if (!binding.IsPartOfComposite)
                {
                    inOwnComposite = false;
                }
                if (binding.IsPartOfComposite ? inOwnComposite : binding.IsFor(action))
                {
                    action.AddBinding(binding);
                }
            }
        }
    }

    /// <summary>
    /// Unsupported is null when the action has neither interactions nor processors.
    /// </summary>
    private sealed record ActionDefinition(string Name, string Id, InputActionType Type, string ExpectedControlType, bool InitialStateCheck, string? Unsupported);

    private sealed record MapDefinition(string Name, string Id, List<ActionDefinition> Actions, List<InputBinding> Bindings);

    private sealed class Reader(string file, List<ContentError> errors)
    {
        public List<MapDefinition> Maps(JsonElement root)
        {
            var maps = new List<MapDefinition>();
            foreach (var (m, path) in Items(root, "maps", "$"))
            {
                if (m.ValueKind != JsonValueKind.Object)
                {
                    Error(path, "an action map is an object");
                    continue;
                }
                string? mapName = Text(m, "name", path);
                if (string.IsNullOrWhiteSpace(mapName))
                {
                    Error(path, "an action map needs a \"name\"");
                    continue;
                }
                // Lookup by name ignores case and returns the first match, so "Default" and
                // "default" would leave the second map unreachable by name.
                if (maps.Exists(x => string.Equals(x.Name, mapName, StringComparison.OrdinalIgnoreCase)))
                {
                    Error(path + ".name", $"a second action map is named '{mapName}'");
                    continue;
                }
                var actions = new List<ActionDefinition>();
                foreach (var (a, apath) in Items(m, "actions", path))
                {
                    // Null means the problem is already in the error list, so nothing is added
                    // here.
                    if (Action(a, apath) is { } action)
                    {
                        if (actions.Exists(x => string.Equals(x.Name, action.Name, StringComparison.OrdinalIgnoreCase)))
                        {
                            Error(apath + ".name", $"a second action in map '{mapName}' is named '{action.Name}'");
                            continue;
                        }
                        actions.Add(action);
                    }
                }
                var bindings = new List<InputBinding>();
                foreach (var (b, bpath) in Items(m, "bindings", path))
                {
                    if (Binding(b, bpath) is { } binding)
                    {
                        bindings.Add(binding);
                    }
                }
                maps.Add(new MapDefinition(mapName, Text(m, "id", path) ?? string.Empty, actions, bindings));
            }
            return maps;
        }

        public List<InputControlScheme> Schemes(JsonElement root)
        {
            var schemes = new List<InputControlScheme>();
            foreach (var (s, path) in Items(root, "controlSchemes", "$"))
            {
                if (s.ValueKind != JsonValueKind.Object)
                {
                    Error(path, "a control scheme is an object");
                    continue;
                }
                var devices = new List<string>();
                foreach (var (d, dpath) in Items(s, "devices", path))
                {
                    // An entry that is not an object or has no device path is skipped without an
                    // error; a path that is not a string is still reported by Text.
                    if (d.ValueKind == JsonValueKind.Object && Text(d, "devicePath", dpath) is { } devicePath)
                    {
                        devices.Add(devicePath);
                    }
                }
                schemes.Add(new InputControlScheme(Text(s, "name", path) ?? string.Empty, Text(s, "bindingGroup", path) ?? string.Empty, devices));
            }
            return schemes;
        }

        private ActionDefinition? Action(JsonElement a, string path)
        {
            if (a.ValueKind != JsonValueKind.Object)
            {
                Error(path, "an action is an object");
                return null;
            }
            string? name = Text(a, "name", path);
            if (string.IsNullOrWhiteSpace(name))
            {
                Error(path, "an action needs a \"name\"");
                return null;
            }
            var type = InputActionType.Value;
            // A missing or empty type keeps the default, Value. Enum.TryParse also accepts numeric
            // text, so a type written as "1" is refused by the digit test even where a member has
            // that value.
            if (Text(a, "type", path) is { Length: > 0 } typeName && (!Enum.TryParse(typeName, ignoreCase: true, out type) || !Enum.IsDefined(type) || char.IsDigit(typeName[0])))
            {
                Error(path + ".type", $"'{typeName}' is not an action type (Button, Value, PassThrough)");
                return null;
            }
            string expected = Text(a, "expectedControlType", path) ?? string.Empty;
            if (!ControlLayouts.IsKnownExpectedType(expected))
            {
                Log.WarningOnce("input-expected|" + expected, "Input", $"Action '{name}' expects a control type '{expected}' this platform does not know; any control will do.");
            }
            string? processors = Text(a, "processors", path);
            string? interactions = Text(a, "interactions", path);
            // Only one kind is named: with both present, the interactions are reported and the
            // processors left out.
            string? unsupported = !string.IsNullOrWhiteSpace(interactions) ? $"interactions '{interactions}'"
                : !string.IsNullOrWhiteSpace(processors) ? $"processors '{processors}'" : null;
            return new ActionDefinition(name, Text(a, "id", path) ?? string.Empty, type, expected, Flag(a, "initialStateCheck", path), unsupported);
        }

        private InputBinding? Binding(JsonElement b, string path)
        {
            if (b.ValueKind != JsonValueKind.Object)
            {
                Error(path, "a binding is an object");
                return null;
            }
            // A field of the wrong kind adds an error and reads as null or false. The binding is
            // still returned, but the grown error list keeps the asset from being built.
            var binding = new InputBinding
            {
                Name = Text(b, "name", path),
                Id = Text(b, "id", path),
                Path = Text(b, "path", path),
                Interactions = Text(b, "interactions", path),
                Processors = Text(b, "processors", path),
                Groups = Text(b, "groups", path),
                Action = Text(b, "action", path),
                IsComposite = Flag(b, "isComposite", path),
                IsPartOfComposite = Flag(b, "isPartOfComposite", path),
            };
            if (!string.IsNullOrWhiteSpace(binding.Interactions) || !string.IsNullOrWhiteSpace(binding.Processors))
            {
                Log.WarningOnce("input-unsupported|" + binding.Interactions + binding.Processors, "Input",
                    $"Binding '{binding.Path}' has interactions or processors, which this platform does not apply; they are ignored.");
            }
            return binding;
        }

        /// <summary>
        /// A missing key and an explicit null both give null without an error; any other non-string
        /// adds one. Keys match by exact case. The element must be an object, or TryGetProperty
        /// throws, so callers check the kind first.
        /// </summary>
        public string? Text(JsonElement obj, string key, string path)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Error(path + "." + key, $"\"{key}\" is a string");
                return null;
            }
            return v.GetString();
        }

        /// <summary>
        /// Missing or null reads as false; the string "true" is an error, not a true.
        /// </summary>
        private bool Flag(JsonElement obj, string key, string path)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return false;
            }
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Error(path + "." + key, $"\"{key}\" is true or false");
                return false;
            }
            return v.GetBoolean();
        }

        /// <summary>
        /// Runs lazily, so a value that is not a list is reported only once a caller starts
        /// enumerating. The index counts rejected items too, so the third action of the first map
        /// is always "$.maps[0].actions[2]".
        /// </summary>
        private IEnumerable<(JsonElement Item, string Path)> Items(JsonElement obj, string key, string path)
        {
            if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                yield break;
            }
            if (v.ValueKind != JsonValueKind.Array)
            {
                Error(path + "." + key, $"\"{key}\" is a list");
                yield break;
            }
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                yield return (item, $"{path}.{key}[{i++}]");
            }
        }

        private void Error(string path, string message) => errors.Add(new ContentError(file, path, message));
    }
}
