/*
 * Defines the JSON shape PreferenceStore writes and reads through source-generated serializer
 * metadata.
 */
using System.Text.Json.Serialization;

namespace Stagehand.Storage;

internal sealed class PreferenceFile
{
    [JsonPropertyName("version")]
    public int Version { get; set; }

    /// <summary>
    /// Null when absent; loading then treats a current-version file as damaged.
    /// </summary>
    [JsonPropertyName("ints")]
    public Dictionary<string, int>? Ints { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PreferenceFile))]
internal sealed partial class PreferenceJson : JsonSerializerContext
{
}
