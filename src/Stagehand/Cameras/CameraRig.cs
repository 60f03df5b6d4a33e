namespace Stagehand.Cameras;

/// <summary>
/// The camera rig of a runtime (<c>runtime.CameraRig</c>): the live virtual cameras and the brains on real cameras.
/// At the end of frame step 9, after every late update, each brain follows its virtual camera, so the picture built
/// next shows where the cameras are this frame.
/// </summary>
public sealed class CameraRig
{
    private readonly Runtime _runtime;
    private readonly List<VirtualCamera> _virtualCameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _liveStamp;

    internal CameraRig(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Frame step 9, after the late updates: every enabled brain places its camera.</summary>
    internal void Follow()
    {
        var time = _runtime.Time;
        for (int i = 0; i < _brains.Count; i++)
        {
            _brains[i].UpdateCamera(_virtualCameras, time.DeltaTime, time.UnscaledDeltaTime);
        }
    }

    /// <summary>Increases each time a virtual camera goes live: the tie-break between equal priorities.</summary>
    internal long NextLiveStamp() => ++_liveStamp;

    // Components register when enabled and leave when disabled, so each is in its list at most once.

    internal void Register(VirtualCamera camera) => _virtualCameras.Add(camera);

    internal void Unregister(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void Register(CameraBrain brain) => _brains.Add(brain);

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
