namespace Stagehand.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stands still while the time scale is 0.</summary>
    Normal,
    /// <summary>Real frame time, whatever the time scale (menus, pause screens).</summary>
    UnscaledTime,
}
