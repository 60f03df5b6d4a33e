using Stagehand.Core;

namespace Vesperin.Guidance;

/// <summary>The words of a text hint, shown by a <see cref="TextHintVO"/> that has a text to write them in.</summary>
public sealed class TextHintData : DataAsset
{
    [SerializeField]
    private string? _editorText;

    public string? EditorText => _editorText;
}
