using Stagehand.Diagnostics;

namespace Stagehand.Physics2D;

/// <summary>
/// A set of layers as bits (bit n = layer n), and the lookups between layer names and indices that
/// <c>content/project.json</c> defines.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The index of a named layer, or -1 when the project has no such layer.</summary>
    public static int NameToLayer(string name) =>
        Runtime.Current.Content.Project.TryGetLayer(name, out int index) ? index : -1;

    /// <summary>The name of a layer, or an empty string when the project does not name it.</summary>
    public static string LayerToName(int layer) => Runtime.Current.Content.Project.LayerName(layer) ?? string.Empty;

    /// <summary>
    /// The mask of the named layers. A name the project does not know adds nothing and is reported once, since a
    /// misspelt layer would otherwise make a ray silently hit nothing.
    /// </summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.WarningOnce("layer-mask|" + name, "Physics2D", $"No layer is named '{name}' in project.json; it adds nothing to the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
