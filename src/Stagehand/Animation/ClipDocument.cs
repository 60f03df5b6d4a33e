/*
 * Turns clip JSON into an AnimationClip through nested readers. Load walks the curves and events;
 * ReadCurve works out what a curve drives and hands its keys to ReadNumberKeys or ReadObjectKeys,
 * which both take a key apart with ReadKey. Number keys then pass through Shape for their tangents
 * and enter the clip one channel at a time. Problems go to the DocumentReader with a JSON path and
 * reading carries on, so one load can report several. Helpers signal failure with null or false,
 * and a list of keys or an event is kept only if the error count did not rise while it was read.
 */
using System.Text.Json;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Mathematics;

namespace Stagehand.Animation;

/// <summary>
/// Reads a clip document (<c>*.anim.json</c>):
/// <code>
/// {
///   "length": 1.0, "loop": true,
///   "curves": [
///     {"path": "Arm", "type": "Transform", "member": "LocalEulerAngles.Z", "interpolation": "Smooth", "keys": [[0, -10], [0.5, 10], [1, -10]]},
///     {"type": "Transform", "member": "LocalScale", "keys": [[0, [1, 1, 1]], [0.2, [1.1, 1.1, 1]]]},
///     {"path": "Glow", "type": "SpriteRenderer", "member": "Color", "keys": [[0, "#FFFFFF00"], [0.5, "#FFFFFF"]]},
///     {"path": "Glow", "type": "GameObject", "member": "Active", "keys": [[0, true], [0.9, false]]},
///     {"path": "Body", "type": "SpriteRenderer", "member": "Sprite", "keys": [[0, {"asset": "Art/Lion/Idle"}], [0.5, {"asset": "Art/Lion/Blink"}]]}
///   ],
///   "events": [{"time": 1.0, "function": "TriggerActivationEnd"}, {"time": 0.5, "function": "Step", "int": 2}]
/// }
/// </code>
/// "path" is the child path below the animator's object ("" or absent for the object itself); "member" is a C#
/// member, with ".X"/".R"-style channel suffixes to key one channel of a vector or colour. A key is
/// <c>[time, value]</c>, <c>[time, value, inTangent, outTangent]</c> or <c>{"time", "value", "inTangent", "outTangent"}</c>.
/// Flags, whole numbers and objects always step from key to key. Without "length" the clip ends at its last key or event.
/// </summary>
internal static class ClipDocument
{
    public static object? Load(ContentStore content, string file, string assetPath, List<ContentError> errors) =>
        DocumentReader.Load(content, file, errors, ["length", "loop", "curves", "events"], (reader, root) =>
        {
            // The clip is named by the last segment of its path, so "Animations/Paper/SideA" gives
            // "SideA"; ControllerDocument uses that name for a state that gives none of its own.
            var clip = new AnimationClip(Path.GetFileName(assetPath)) { AssetPath = assetPath };
            if (reader.Number(root, "length", "$", min: 0f) is { } length)
            {
                clip.Length = length;
            }
            clip.IsLooping = reader.Bool(root, "loop", "$") ?? false;
            // Channels already claimed, by object path, type, member and channel index. It is
            // shared by the curves of the document, so two of them cannot drive the same channel.
            var animated = new HashSet<(string, Type, string, int)>();
            foreach (var (curve, path) in reader.Items(root, "curves", "$"))
            {
                ReadCurve(content, reader, clip, curve, path, animated);
            }
            foreach (var (item, path) in reader.Items(root, "events", "$"))
            {
                ReadEvent(content, reader, clip, item, path);
            }
            return clip;
        });

    /// <summary>
    /// Checks run from the outside in: object path, type, member, channel, duplicates, then keys.
    /// Each step needs the result of the one before, so the first failure ends this curve while
    /// Load goes on to the next.
    /// </summary>
    private static void ReadCurve(ContentStore content, DocumentReader reader, AnimationClip clip, JsonElement json, string path,
        HashSet<(string, Type, string, int)> animated)
    {
        if (!reader.Object(json, path, "path", "type", "member", "interpolation", "keys"))
        {
            return;
        }
        string objectPath = string.Empty;
        if (json.TryGetProperty("path", out var pathValue))
        {
            if (pathValue.ValueKind != JsonValueKind.String)
            {
                reader.Error(path + ".path", "expected a child path such as \"Body/Arm\" (\"\" for the animator's object)");
                return;
            }
            // Slashes at the ends are dropped, so "/Body/Arm/" and "Body/Arm" are one object to
            // the duplicate check and to the clip.
            objectPath = pathValue.GetString()!.Trim('/');
        }
        var typeName = reader.String(json, "type", path, required: true);
        var memberText = reader.String(json, "member", path, required: true);
        var interpolation = reader.Enum<CurveInterpolation>(json, "interpolation", path) ?? CurveInterpolation.Linear;
        if (typeName is null || memberText is null)
        {
            return;
        }

        Type? type;
        if (typeName == "GameObject")
        {
            type = typeof(GameObject);
        }
        else
        {
            // GameObject is handled apart because it is not a Component and would fail the check
            // below. The lookup's own problem text is preferred; the fallback covers a type that
            // was found but is not a component.
            type = content.Types.Find(typeName, out var problem);
            if (type is null || !typeof(Component).IsAssignableFrom(type))
            {
                reader.Error(path + ".type", problem ?? $"'{typeName}' is not a component type (or \"GameObject\")");
                return;
            }
        }
        var (memberName, channelName) = MemberAccessor.SplitChannel(memberText);
        var accessor = MemberAccessor.Find(type, memberName, out var memberProblem);
        if (accessor is null)
        {
            reader.Error(path + ".member", memberProblem!);
            return;
        }
        // The channel indices this curve drives. Their order matters: the key lists read later are
        // matched to them by position, so list 0 belongs to channels[0], whichever channel that
        // is.
        int[] channels;
        if (channelName is not null)
        {
            int channel = MemberAccessor.ChannelIndex(accessor.ValueType, channelName);
            if (channel < 0)
            {
                reader.Error(path + ".member", $"{type.Name}.{memberName} ({accessor.ValueType.Name}) has no channel '{channelName}'");
                return;
            }
            channels = [channel];
        }
        else
        {
            // A whole three-channel member gives 0, 1, 2. The minimum of one gives a member that
            // reports no channels a slot 0, so the duplicate check still covers it; ClipBinding
            // sizes its array the same way.
            channels = [.. Enumerable.Range(0, Math.Max(1, accessor.Channels))];
        }
        foreach (int channel in channels)
        {
            // A curve for all of LocalScale claims 0, 1 and 2, so a later one for "LocalScale.X"
            // stops here, while separate X and Y curves can coexist. Claims are made before the
            // keys are read, so a curve with bad keys still holds its channels.
            if (!animated.Add((objectPath, type, memberName, channel)))
            {
                reader.Error(path + ".member", $"{memberText} on '{objectPath}' is animated by an earlier curve too");
                return;
            }
        }
        if (!json.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            reader.Error(path + ".keys", "expected an array of at least one key");
            return;
        }

        // Object members leave here: their keys are stepped by time, so interpolation and tangents
        // play no part.
        if (accessor.IsReference)
        {
            var objectKeys = ReadObjectKeys(content, reader, accessor, keys, path + ".keys");
            if (objectKeys is not null)
            {
                Apply(reader, path, () => clip.SetObjectCurve(objectPath, type, memberName, objectKeys));
            }
            return;
        }
        // Passes the number of driven channels, not the member's own count, so naming one channel
        // of a vector makes each key a single number.
        var curves = ReadNumberKeys(reader, accessor, channels.Length, keys, path + ".keys", out var explicitTangents);
        if (curves is null)
        {
            return;
        }
        for (int i = 0; i < channels.Length; i++)
        {
            // Discrete members are forced to constant tangents whatever the document asks for,
            // since a flag or whole number has no value between two keys.
            var curve = Shape(curves[i], accessor.IsDiscrete ? CurveInterpolation.Constant : interpolation, explicitTangents);
            // The clip takes one channel per call, so a whole vector is spelled out as
            // "LocalScale.X", "LocalScale.Y" and so on. A member with a single channel and no
            // suffix keeps its plain name.
            string member = channelName is null && accessor.Channels <= 1 ? memberName : memberName + "." + MemberAccessor.ChannelNames(accessor.ValueType)[channels[i]];
            Apply(reader, path, () => clip.SetCurve(objectPath, type, member, curve));
        }
    }

    /// <summary>
    /// Runs a change to the clip and turns an ArgumentException it throws into an error at the
    /// curve's path, so the rest of the document is still read. Other exceptions pass through.
    /// </summary>
    private static void Apply(DocumentReader reader, string path, Action apply)
    {
        try
        {
            apply();
        }
        catch (ArgumentException e)
        {
            reader.Error(path, e.Message);
        }
    }

    /// <summary>Tangents from the interpolation, except on keys that give their own.</summary>
    private static AnimationCurve Shape(List<Keyframe> keys, CurveInterpolation interpolation, bool[]? explicitTangents)
    {
        // Tangents are computed for the whole curve first and authored ones laid over them after,
        // because the tangent setters run across every key.
        var curve = new AnimationCurve([.. keys]);
        switch (interpolation)
        {
            case CurveInterpolation.Smooth:
                curve.SetSmoothTangents();
                break;
            case CurveInterpolation.Constant:
                curve.SetConstantTangents();
                break;
            default:
                curve.SetLinearTangents();
                break;
        }
        if (explicitTangents is null)
        {
            return curve;
        }
        // The flags follow document order but the shaped keys follow time. Keys written at 0.5 and
        // then 0 trade places, so each flag is sorted along with its key before the two arrays are
        // matched by index.
        var shaped = curve.Keys;
        // Keys were sorted by time; authored ones keep their place among equal times.
        var authored = keys.Select((k, i) => (Key: k, Explicit: explicitTangents[i])).OrderBy(static p => p.Key.Time).ToArray();
        for (int i = 0; i < shaped.Length; i++)
        {
            if (authored[i].Explicit)
            {
                shaped[i].InTangent = authored[i].Key.InTangent;
                shaped[i].OutTangent = authored[i].Key.OutTangent;
            }
        }
        curve.Keys = shaped;
        return curve;
    }

    /// <summary>
    /// Returns one key list per driven channel, each in document order, or null if any key had a
    /// problem. A key [0.2, [1.1, 1.1, 1]] adds a keyframe at 0.2 to each of three lists, with
    /// values 1.1, 1.1 and 1. The flags come back null when no key gives tangents, which lets Shape
    /// skip its overlay.
    /// </summary>
    private static List<Keyframe>[]? ReadNumberKeys(DocumentReader reader, MemberAccessor accessor, int channelCount, JsonElement keys, string path,
        out bool[]? explicitTangents)
    {
        explicitTangents = null;
        var curves = new List<Keyframe>[channelCount];
        for (int c = 0; c < channelCount; c++)
        {
            curves[c] = [];
        }
        var tangentFlags = new bool[keys.GetArrayLength()];
        int before = reader.Errors.Count;
        int i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string keyPath = $"{path}[{i}]";
            if (!ReadKey(reader, key, keyPath, out float time, out var value, out float? inTangent, out float? outTangent))
            {
                // The index has to move on for a skipped key too, as it names the key in messages
                // and selects its tangent flag.
                i++;
                continue;
            }
            // One pair of slopes cannot serve several channels. There is no early exit, so the
            // key's value is checked as well and its problems are reported in the same load.
            if ((inTangent is not null || outTangent is not null) && channelCount > 1)
            {
                reader.Error(keyPath, "tangents can be given only for a curve of one channel (name it, as in \"LocalPosition.X\")");
            }
            var values = ReadValue(reader, accessor, channelCount, value, keyPath);
            if (values is not null)
            {
                // One given tangent marks the key as authored, and the missing one then becomes 0:
                // {"inTangent": 2} arrives with slope 2 and leaves flat, whatever the
                // interpolation.
                tangentFlags[i] = inTangent is not null || outTangent is not null;
                for (int c = 0; c < channelCount; c++)
                {
                    curves[c].Add(new Keyframe(time, values[c], inTangent ?? 0f, outTangent ?? 0f));
                }
            }
            i++;
        }
        // All or nothing: a dropped key would leave a gap in the motion and shift the lists
        // against the flags, which are indexed by position in the document.
        if (reader.Errors.Count > before)
        {
            return null;
        }
        if (tangentFlags.Contains(true))
        {
            explicitTangents = tangentFlags;
        }
        return curves;
    }

    /// <summary>
    /// Splits either form of a key into time, raw value and tangents. The value stays JSON because
    /// its meaning depends on the member, which ReadValue or ReadObjectKeys knows. A null tangent
    /// means not given, which differs from a given 0.
    /// </summary>
    private static bool ReadKey(DocumentReader reader, JsonElement key, string path, out float time, out JsonElement value, out float? inTangent, out float? outTangent)
    {
        time = 0f;
        value = default;
        inTangent = null;
        outTangent = null;
        if (key.ValueKind == JsonValueKind.Array)
        {
            int n = key.GetArrayLength();
            // Three elements are refused: the array form takes its tangents as a pair, while the
            // object form may give just one.
            if (n is not (2 or 4))
            {
                reader.Error(path, "a key is [time, value] or [time, value, inTangent, outTangent]");
                return false;
            }
            var first = key[0];
            if (first.ValueKind != JsonValueKind.Number || first.GetSingle() < 0f)
            {
                reader.Error(path + "[0]", "expected a time of 0 or more");
                return false;
            }
            time = first.GetSingle();
            value = key[1];
            if (n == 4)
            {
                if (key[2].ValueKind != JsonValueKind.Number || key[3].ValueKind != JsonValueKind.Number)
                {
                    reader.Error(path, "tangents are numbers");
                    return false;
                }
                inTangent = key[2].GetSingle();
                outTangent = key[3].GetSingle();
            }
            return true;
        }
        if (!reader.Object(key, path, "time", "value", "inTangent", "outTangent"))
        {
            return false;
        }
        // Unlike the array form, this branch reads all its fields before deciding, so a bad time
        // and a missing value are both reported at once.
        int before = reader.Errors.Count;
        time = reader.Number(key, "time", path, required: true, min: 0f) ?? 0f;
        inTangent = reader.Number(key, "inTangent", path);
        outTangent = reader.Number(key, "outTangent", path);
        // A JSON null counts as present, which is how an object key that clears its member gets
        // through.
        if (!key.TryGetProperty("value", out value))
        {
            reader.Error(path, "missing \"value\"");
        }
        return reader.Errors.Count == before;
    }

    /// <summary>
    /// Returns exactly channelCount numbers, or null after reporting why not, so callers can index
    /// the result by channel slot without checking its length.
    /// </summary>
    private static float[]? ReadValue(DocumentReader reader, MemberAccessor accessor, int channelCount, JsonElement value, string path)
    {
        if (channelCount == 1)
        {
            // One driven channel takes a bare value, not an array. This also holds for a named
            // channel of a larger member: "Color.A" wants a number, and a hex string is refused
            // here.
            switch (value.ValueKind)
            {
                case JsonValueKind.Number:
                    return [value.GetSingle()];
                case JsonValueKind.True or JsonValueKind.False when accessor.ValueType == typeof(bool):
                    // Flags travel as 1 or 0 so that they share the float curves with numbers.
                    return [value.GetBoolean() ? 1f : 0f];
                default:
                    reader.Error(path, $"expected {(accessor.ValueType == typeof(bool) ? "true or false" : "a number")}, found {DocumentReader.Kind(value)}");
                    return null;
            }
        }
        // A hex string stands for the whole colour and is spread into four numbers in R, G, B, A
        // order. An array of numbers falls through to the general check below.
        if (accessor.ValueType == typeof(Color) && value.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(value.GetString()!, out var color))
            {
                return [color.R, color.G, color.B, color.A];
            }
            reader.Error(path, $"'{value.GetString()}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"");
            return null;
        }
        // The kind is tested first because asking a non-array for its length or items throws.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != channelCount
            || value.EnumerateArray().Any(static v => v.ValueKind != JsonValueKind.Number))
        {
            reader.Error(path, $"{accessor.MemberName} is a {accessor.ValueType.Name}: expected an array of {channelCount} numbers"
                + (accessor.ValueType == typeof(Color) ? " or a \"#RRGGBBAA\" colour" : string.Empty));
            return null;
        }
        return [.. value.EnumerateArray().Select(static v => v.GetSingle())];
    }

    /// <summary>
    /// Reads keys whose values are assets, resolving each one during loading so that playback only
    /// picks from a list. Returns null if any key failed, so the clip never gets a partial
    /// sequence.
    /// </summary>
    private static List<ObjectKeyframe>? ReadObjectKeys(ContentStore content, DocumentReader reader, MemberAccessor accessor, JsonElement keys, string path)
    {
        var result = new List<ObjectKeyframe>();
        int before = reader.Errors.Count;
        int i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            string keyPath = $"{path}[{i++}]";
            if (!ReadKey(reader, key, keyPath, out float time, out var value, out var inTangent, out var outTangent))
            {
                continue;
            }
            if (inTangent is not null || outTangent is not null)
            {
                reader.Error(keyPath, "object keys have no tangents");
                continue;
            }
            // An explicit null is a real key. With an asset at 0 and null at 0.5, the member holds
            // nothing at 0.7; without the second key the asset would still be held, since the
            // latest key at or before the time is used.
            if (value.ValueKind == JsonValueKind.Null)
            {
                result.Add(new ObjectKeyframe(time, null));
                continue;
            }
            if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("asset", out var asset) || asset.ValueKind != JsonValueKind.String)
            {
                reader.Error(keyPath, $"expected {{\"asset\": \"path\"}} (a {accessor.ValueType.Name}) or null");
                continue;
            }
            var loaded = content.ResolveAssetReference(accessor.ValueType, asset.GetString()!, reader.File, keyPath, reader.Errors);
            if (loaded is not null)
            {
                result.Add(new ObjectKeyframe(time, loaded));
            }
        }
        return reader.Errors.Count > before ? null : result;
    }

    /// <summary>
    /// Fields left out take 0 or an empty string, and no object. Problems in several fields are all
    /// reported, and the event joins the clip only if there were none.
    /// </summary>
    private static void ReadEvent(ContentStore content, DocumentReader reader, AnimationClip clip, JsonElement json, string path)
    {
        if (!reader.Object(json, path, "time", "function", "int", "float", "string", "object"))
        {
            return;
        }
        int before = reader.Errors.Count;
        float time = reader.Number(json, "time", path, required: true, min: 0f) ?? 0f;
        var function = reader.String(json, "function", path, required: true);
        int intValue = 0;
        // The number check comes first because TryGetInt32 throws on other kinds. A value such as
        // 2.5 fails the conversion and is reported; an absent field leaves the 0 set above.
        if (json.TryGetProperty("int", out var intJson) && !(intJson.ValueKind == JsonValueKind.Number && intJson.TryGetInt32(out intValue)))
        {
            reader.Error(path + ".int", "expected a whole number");
        }
        float floatValue = reader.Number(json, "float", path) ?? 0f;
        string stringValue = string.Empty;
        if (json.TryGetProperty("string", out var stringJson))
        {
            if (stringJson.ValueKind == JsonValueKind.String)
            {
                stringValue = stringJson.GetString()!;
            }
            else
            {
                reader.Error(path + ".string", "expected a string");
            }
        }
        object? objectValue = null;
        if (json.TryGetProperty("object", out var objectJson))
        {
            if (objectJson.ValueKind == JsonValueKind.Object && objectJson.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
            {
                // Asks for a plain object because an event does not say what type its function
                // takes.
                objectValue = content.ResolveAssetReference(typeof(object), asset.GetString()!, reader.File, path + ".object", reader.Errors);
            }
            else
            {
                reader.Error(path + ".object", "expected {\"asset\": \"path\"}");
            }
        }
        if (function is null || reader.Errors.Count > before)
        {
            return;
        }
        clip.AddEvent(new AnimationEvent(time, function)
        {
            IntParameter = intValue,
            FloatParameter = floatValue,
            StringParameter = stringValue,
            ObjectReferenceParameter = objectValue,
        });
    }
}
