using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Services;

/// <summary>
/// Tags a text object with font-style flags for the localisation tools. With no text set, it takes the text on its own
/// object when it wakes. No game code reads the flags.
/// </summary>
public sealed class TextLabelObject : Behaviour
{
    [SerializeField]
    private Text? _textObject;

    [SerializeField]
    private bool _useNumberFont;

    [SerializeField]
    private bool _useOverlayFont;

    [SerializeField]
    private bool _useOutlinedFont;

    public Text? Label_Object => _textObject;

    public bool UseNumberFont => _useNumberFont;

    public bool UseOverlayFont => _useOverlayFont;

    public bool UseOutlinedFont => _useOutlinedFont;

    protected override void Awake()
    {
        OnValidate();
    }

    /// <summary>The settings check: an empty text reference takes the text on the same object.</summary>
    public void OnValidate()
    {
        if (!_textObject.Exists())
        {
            _textObject = GetComponent<Text>();
        }
    }
}
