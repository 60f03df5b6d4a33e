using Stagehand;
using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Menus;

/// <summary>Writes the application's version into a label when it starts.</summary>
public sealed class VersionDisplayer : Behaviour
{
    [SerializeField]
    private Text? _textField;

    /// <summary>Authored; not used.</summary>
    [SerializeField]
    private string? _applicationVersion;

    /// <summary>Authored; not used.</summary>
    [SerializeField]
    private string _currentMapString = string.Empty;

    public string? ApplicationVersion => _applicationVersion;

    public string CurrentMapString => _currentMapString;

    protected override void Start()
    {
        UpdateText();
    }

    public void UpdateText()
    {
        if (_textField.Exists())
        {
            _textField.Content = "Version " + Application.Version;
        }
    }
}
