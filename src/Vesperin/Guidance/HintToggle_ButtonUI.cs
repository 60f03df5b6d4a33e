using Stagehand.Core;

namespace Vesperin.Guidance;

/// <summary>
/// The HUD's hint button hands its click to the guidance manager here (the manager lives in another document). The
/// same button also flips the UI manager's eye, so both hint states move together.
/// </summary>
public sealed class HintToggle_ButtonUI : Behaviour
{
    public void ToggleHints()
    {
        GuidanceManager.ToggleHints();
    }
}
