namespace Stagehand.Video;

public enum VideoRenderMode
{
    /// <summary>Full screen, in front of everything the target camera draws (the renderer draws <see cref="VideoPlayer.Texture"/>).</summary>
    CameraNearPlane,

    /// <summary>Into <see cref="VideoPlayer.TargetTexture"/>, which a raw image shows.</summary>
    RenderTexture,

    /// <summary>Frames are decoded into <see cref="VideoPlayer.Texture"/>; nothing draws them by itself.</summary>
    ApiOnly,
}
