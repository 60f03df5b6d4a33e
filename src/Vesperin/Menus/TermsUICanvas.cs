using Stagehand.Storage;
using Vesperin.Presentation;
using Vesperin.Services;

namespace Vesperin.Menus;

/// <summary>
/// Asks for consent to anonymous analytics at every start until it is given. Nothing is collected before the
/// player accepts; "Not now" only hides the canvas for this run.
/// </summary>
public class TermsUICanvas : UICanvasBase
{
    private bool _cleared;

    public bool Cleared => _cleared;

    /// <summary>Called by the main menu manager once the managers are started.</summary>
    public override void InitializeCanvas()
    {
        _cleared = Preferences.GetInt(AnalyticsManager.CONSENT_KEY, 0) != 0;
        if (_cleared)
        {
            HideCanvas();
        }
        else
        {
            ShowCanvas();
        }
    }

    /// <summary>Stores the consent.</summary>
    public void Consent()
    {
        _cleared = true;
        Preferences.SetInt(AnalyticsManager.CONSENT_KEY, 1);
        Preferences.Save();
    }

    /// <summary>The Accept button: consent stored, collection started in this run, the canvas away.</summary>
    public void Accept()
    {
        Consent();
        AnalyticsManager.StartCollecting();
        HideCanvas();
    }
}
