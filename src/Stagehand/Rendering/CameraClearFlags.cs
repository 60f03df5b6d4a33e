namespace Stagehand.Rendering;

/// <summary>What a camera does to the picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the screen with the camera's background colour.</summary>
    SolidColor,

    /// <summary>Draws over whatever the cameras before it drew.</summary>
    Nothing,
}
