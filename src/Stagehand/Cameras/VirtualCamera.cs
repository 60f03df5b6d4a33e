using Stagehand.Core;

namespace Stagehand.Cameras;

/// <summary>
/// A place to look from: its x/y position and an orthographic lens size. The <see cref="CameraBrain"/> on the real
/// camera follows the live virtual camera (enabled and active) of the highest <see cref="Priority"/>; among equals
/// the one enabled most recently wins.
/// </summary>
public class VirtualCamera : Behaviour
{
    [SerializeField]
    public int Priority { get; set; } = 10;

    /// <summary>Half the view's height in world units, given to the real camera while this one is followed.</summary>
    [SerializeField]
    public float OrthographicSize { get; set; } = 5f;

    public bool IsLive => IsActiveAndEnabled;

    /// <summary>Increases each time a virtual camera goes live: the tie-break between equal priorities.</summary>
    internal long LiveSince { get; private set; }

    protected override void OnEnable()
    {
        LiveSince = Runtime.CameraRig.NextLiveStamp();
        Runtime.CameraRig.Register(this);
    }

    protected override void OnDisable() => Runtime.CameraRig.Unregister(this);
}
