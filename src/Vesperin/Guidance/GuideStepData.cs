using Stagehand.Core;

namespace Vesperin.Guidance;

/// <summary>
/// One tutorial step. Its GUID is also the stored key of its completed flag, so it never changes once shipped; the
/// flag itself is run-time state that the guidance manager loads and saves.
/// </summary>
public sealed class GuideStepData : DataAsset
{
    [SerializeField]
    private string? _guid;

    [SerializeField]
    private string? _editorName;

    private bool _completed;

    public string? GUID => _guid;

    public string? EditorName => _editorName;

    public bool Completed
    {
        get => _completed;
        set => _completed = value;
    }

    public override string ToString() => _editorName ?? AssetPath;
}
