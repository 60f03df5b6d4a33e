using Stagehand.Core;
using Stagehand.UI;
using Vesperin.Presentation;

namespace Vesperin.Guidance;

/// <summary>
/// A hint's visual object with an optional text. It fades in only when it is not already showing and out only when
/// it is; with trigger-once set, its first hide is final.
/// </summary>
public sealed class TextHintVO : VisualObject
{
    [SerializeField]
    private Text? _text;

    [SerializeField]
    private TextHintData? _textData;

    protected override void Start()
    {
        if (_text.Exists() && _textData is not null)
        {
            _text.Content = _textData.EditorText ?? string.Empty;
        }
        _isVisible = GameObject.ActiveInHierarchy;
    }

    public override void Show()
    {
        if ((_triggerOnlyOnce && Triggered) || IsVisible)
        {
            return;
        }
        base.Show();
        if (_text.Exists())
        {
            _text.GameObject.SetActive(true);
        }
    }

    public override void Hide()
    {
        if ((_triggerOnlyOnce && Triggered) || !IsVisible)
        {
            return;
        }
        base.Hide();
        if (_text.Exists())
        {
            _text.GameObject.SetActive(false);
        }
    }
}
