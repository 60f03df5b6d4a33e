namespace Stagehand.Hosting;

/// <summary>What drives a runtime: the window on the desktop, or <see cref="HeadlessHost"/> in tests and scripted runs.</summary>
public interface IHost
{
    /// <summary>Draws the frame the runtime has just prepared (frame step 10).</summary>
    void Present(Runtime runtime);

    /// <summary>Opens an http(s) link the application has already checked.</summary>
    bool OpenUrl(Uri uri);
}
