/*
 * Gives strict, typed access to JSON documents. Load opens the file, checks the root's keys and
 * passes a reader to the caller's callback, which picks out values with String, Number, Bool, Enum
 * and Items. These look members up through Find, and instead of throwing for a wrong value they
 * add an error and return null or nothing. Load then compares error counts to decide whether the
 * callback's result may be used.
 */
using System.Text.Json;

namespace Stagehand.Content;

/// <summary>
/// Reads the members of a strictly checked document (an animation clip or controller, a sound bank), adding a content
/// error (file and JSON path) for each problem.
/// </summary>
internal sealed class DocumentReader(string file, List<ContentError> errors)
{
    /// <summary>
    /// Reads a document's JSON and hands its root (checked to be an object of the <paramref name="keys"/>) to
    /// <paramref name="read"/>; the result only when no problem was found.
    /// </summary>
    public static T? Load<T>(ContentStore content, string file, List<ContentError> errors, string[] keys, Func<DocumentReader, JsonElement, T> read)
        where T : class
    {
        // The JSON is disposed when Load returns, so the result must not hold on to a JsonElement
        // or an unfinished Items sequence.
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return null;
        }
        // The list may already hold errors from other documents, so only growth counts: 3 before
        // and 3 after still returns the result.
        int before = errors.Count;
        var reader = new DocumentReader(file, errors);
        // Unknown keys do not stop here. The callback still runs and can report more, and the
        // count comparison below rejects the document.
        if (!reader.Object(json.RootElement, "$", keys))
        {
            return null;
        }
        var result = read(reader, json.RootElement);
        return errors.Count > before ? null : result;
    }

    public string File { get; } = file;

    /// <summary>
    /// The caller's own list, not a copy, which is how errors reach it.
    /// </summary>
    public List<ContentError> Errors { get; } = errors;

    public void Error(string path, string message) => Errors.Add(new ContentError(File, path, message));

    /// <summary>True when <paramref name="json"/> is an object with no keys but <paramref name="allowed"/>.</summary>
    public bool Object(JsonElement json, string path, params string[] allowed)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, found {Kind(json)}");
            return false;
        }
        foreach (var property in json.EnumerateObject())
        {
            // Keys are matched case-sensitively, and the loop continues so that each unknown key
            // gets its own error.
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                Error(path + "." + property.Name, $"unknown key '{property.Name}' (expected {string.Join(", ", allowed)})");
            }
        }
        return true;
    }

    /// <summary>
    /// Null means absent or invalid; only the error list tells which. An explicit JSON null counts
    /// as present and is reported as the wrong kind, and so is a blank string.
    /// </summary>
    public string? String(JsonElement json, string key, string path, bool required = false)
    {
        if (!Find(json, key, path, required, out var value))
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            Error(path + "." + key, $"expected a non-empty string, found {Kind(value)}");
            return null;
        }
        return value.GetString();
    }

    public float? Number(JsonElement json, string key, string path, bool required = false, float min = float.NegativeInfinity,
        float max = float.PositiveInfinity)
    {
        if (!Find(json, key, path, required, out var value))
        {
            return null;
        }
        // The kind is tested first because GetSingle throws on anything but a number. A value too
        // large for a float, such as 1e50, reads as infinity and is refused.
        if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))
        {
            Error(path + "." + key, $"expected a number, found {Kind(value)}");
            return null;
        }
        float number = value.GetSingle();
        // Both limits are inclusive: with min 0, 0 passes and -0.5 is reported.
        if (number < min || number > max)
        {
            Error(path + "." + key, number < min ? $"{number} is below {min}" : $"{number} is above {max}");
            return null;
        }
        return number;
    }

    /// <summary>
    /// Null for an absent key lets the caller tell "not given" from false and choose its own
    /// default.
    /// </summary>
    public bool? Bool(JsonElement json, string key, string path)
    {
        if (!Find(json, key, path, false, out var value))
        {
            return null;
        }
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error(path + "." + key, $"expected true or false, found {Kind(value)}");
            return null;
        }
        return value.GetBoolean();
    }

    /// <summary>The items of an array member (none when absent or not an array).</summary>
    public IEnumerable<(JsonElement Item, string Path)> Items(JsonElement json, string key, string path)
    {
        // This is an iterator, so nothing runs, not even the error for a wrong kind, until the
        // caller enumerates it. That has to happen inside Load's callback to be counted.
        if (!Find(json, key, path, false, out var value))
        {
            yield break;
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            Error(path + "." + key, $"expected an array, found {Kind(value)}");
            yield break;
        }
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            yield return (item, $"{path}.{key}[{i++}]");
        }
    }

    public TEnum? Enum<TEnum>(JsonElement json, string key, string path) where TEnum : struct, System.Enum
    {
        var text = String(json, key, path);
        if (text is null)
        {
            return null;
        }
        // TryParse also accepts numeric text such as "3", even when no member has that value, so
        // text that parses as an integer is refused. Names must match in case.
        if (System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && !int.TryParse(text, out _))
        {
            return value;
        }
        Error(path + "." + key, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
        return null;
    }

    public static string Kind(JsonElement json) => ValueReader.Kind(json);

    /// <summary>
    /// A json that is not an object is treated as lacking the key. A missing required key is
    /// reported at the containing object's path, since the key has no place of its own.
    /// </summary>
    private bool Find(JsonElement json, string key, string path, bool required, out JsonElement value)
    {
        if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out value))
        {
            return true;
        }
        if (required)
        {
            Error(path, $"missing \"{key}\"");
        }
        value = default;
        return false;
    }
}
