using System.Globalization;
using Stagehand.Core;
using Stagehand.UI;

namespace Vesperin.Development;

/// <summary>Counts the clicks it is told of and shows the count in a label (the playground's click button).</summary>
public sealed class ClickCounter : Behaviour
{
    [SerializeField]
    public Text? Label { get; set; }

    /// <summary>The label's text; {0} is the count.</summary>
    [SerializeField]
    public string Format { get; set; } = "Clicks: {0}";

    public int Count { get; private set; }

    public void Add()
    {
        Count++;
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (Label is not null)
        {
            Label.Content = string.Format(CultureInfo.InvariantCulture, Format, Count);
        }
    }
}
