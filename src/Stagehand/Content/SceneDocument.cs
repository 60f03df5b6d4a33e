using System.Text.Json;

namespace Stagehand.Content;

/// <summary>A parsed scene document: <c>{"objects": [ ...objects... ]}</c>.</summary>
internal sealed class SceneDocument(string path, JsonDocument json)
{
    /// <summary>Path relative to the content root, used in error messages.</summary>
    public string Path { get; } = path;

    public JsonDocument Json { get; } = json;
}
