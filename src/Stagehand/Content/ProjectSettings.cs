/*
 * Holds game-wide settings and the lookups between layer names and indexes. Read is what fills
 * them: it starts from the defaults in the property initializers and replaces one for each valid
 * key in the JSON. A bad value or unknown key adds an error and leaves the default, so a settings
 * object comes back even from a faulty document and the caller has to look at the error list.
 * Other content code, such as the reading of an object's "layer", then asks TryGetLayer.
 */
using System.Numerics;
using System.Text.Json;

namespace Stagehand.Content;

/// <summary>What <c>content/project.json</c> says about the whole game: layers, sorting layers, the first scene...</summary>
public sealed class ProjectSettings
{
    /// <summary>
    /// Names are case-sensitive. These two entries hold only until a "layers" object is read, which
    /// replaces them. Two names may share an index.
    /// </summary>
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0, ["UI"] = 5 };

    public string Version { get; private set; } = "0.0.0";

    public string FirstScene { get; private set; } = "BootstrapScene";

    public float FixedStep { get; private set; } = 1f / 60f;

    public Vector2 ReferenceResolution { get; private set; } = new(1920f, 1080f);

    /// <summary>Sorting layers, back to front.</summary>
    public IReadOnlyList<string> SortingLayers { get; private set; } = ["Default"];

    /// <summary>Where analytics batches are uploaded, when set.</summary>
    public string? AnalyticsEndpoint { get; private set; }

    public IReadOnlyDictionary<string, int> Layers => _layers;

    public bool TryGetLayer(string name, out int index) => _layers.TryGetValue(name, out index);

    /// <summary>
    /// Searches by value, since the dictionary is keyed by name. Null means that no name has this
    /// index; if several do, the first one enumerated is returned.
    /// </summary>
    public string? LayerName(int index)
    {
        foreach (var (name, i) in _layers)
        {
            if (i == index)
            {
                return name;
            }
        }
        return null;
    }

    /// <summary>
    /// The position in the list is the index, so a lower number is further back: with ["Back",
    /// "Default"], "Default" gives 1. An unknown name gives -1.
    /// </summary>
    public int SortingLayerIndex(string name)
    {
        for (int i = 0; i < SortingLayers.Count; i++)
        {
            if (SortingLayers[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A finite number above zero that a float can hold.</summary>
    private static bool IsPositive(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d > 0 && float.IsFinite((float)d);

    /// <summary>
    /// Appends to the caller's error list and never returns null.
    /// </summary>
    internal static ProjectSettings Read(JsonElement json, string file, List<ContentError> errors)
    {
        var settings = new ProjectSettings();
        if (json.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "$", "project.json is an object"));
            return settings;
        }
        foreach (var prop in json.EnumerateObject())
        {
            string path = "$." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                case "version" when v.ValueKind == JsonValueKind.String:
                    settings.Version = v.GetString()!;
                    break;
                case "firstScene" when v.ValueKind == JsonValueKind.String:
                    settings.FirstScene = v.GetString()!;
                    break;
                // The guard refuses zero, negative numbers and values like 1e39 that become
                // infinite as a float.
                case "fixedStep" when IsPositive(v):
                    settings.FixedStep = (float)v.GetDouble();
                    break;
                // The order of the conditions matters: the kind and length must be known before
                // v[0] and v[1] can be read.
                case "referenceResolution" when v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && IsPositive(v[0]) && IsPositive(v[1]):
                    settings.ReferenceResolution = new Vector2((float)v[0].GetDouble(), (float)v[1].GetDouble());
                    break;
                // JSON null is a valid way to leave the endpoint unset, since GetString returns
                // null for it.
                case "analyticsEndpoint" when v.ValueKind is JsonValueKind.String or JsonValueKind.Null:
                    settings.AnalyticsEndpoint = v.GetString();
                    break;
                // The list replaces the default entirely, so "Default" is present only if written.
                // An empty array passes too, and SortingLayerIndex then returns -1 for any name.
                case "sortingLayers" when v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String):
                    settings.SortingLayers = [.. v.EnumerateArray().Select(e => e.GetString()!)];
                    break;
                case "layers" when v.ValueKind == JsonValueKind.Object:
                    // "Default" and "UI" are dropped here and exist afterwards only if the
                    // document lists them.
                    settings._layers.Clear();
                    foreach (var layer in v.EnumerateObject())
                    {
                        if (layer.Value.ValueKind != JsonValueKind.Number || !layer.Value.TryGetInt32(out int index) || index is < 0 or > 31)
                        {
                            errors.Add(new ContentError(file, path + "." + layer.Name, "a layer index is a whole number from 0 to 31"));
                            // Only the bad layer is left out; the rest are still read.
                            continue;
                        }
                        // Assigning through the indexer lets a repeated name take its last index,
                        // where Add would throw.
                        settings._layers[layer.Name] = index;
                    }
                    break;
                // Reached when a known key failed its guard above, which separates a wrong value
                // from an unknown key. A new setting needs its name here as well as its own case.
                case "version" or "firstScene" or "fixedStep" or "referenceResolution" or "analyticsEndpoint" or "sortingLayers" or "layers":
                    errors.Add(new ContentError(file, path, $"'{prop.Name}' has the wrong kind of value"));
                    break;
                default:
                    errors.Add(new ContentError(file, path, $"unknown key '{prop.Name}' in project.json"));
                    break;
            }
        }
        return settings;
    }
}
