using System.Collections;
using Stagehand;
using Stagehand.Timing;
using Vesperin.Flow;

namespace Vesperin.Tests.Support;

/// <summary>One call a probe received: which probe, which operation, in which frame.</summary>
public readonly record struct ProbeCall(string Label, string Operation, int Frame);

/// <summary>A manager that writes down every call it gets, so tests can read the order and the frames.</summary>
public sealed class ProbeManager : BaseManager<ProbeManager>
{
    public string Label = "";

    /// <summary>Frames its own initialisation takes; none asks for no initialisation.</summary>
    public int InitFrames;

    public static readonly List<ProbeCall> Calls = [];

    /// <summary>Runs inside every call, so a test can look at the game at that moment.</summary>
    public static Action<ProbeManager, string>? Observer;

    public int UpdateFramesHandedOver { get; private set; } = -1;

    static ProbeManager()
    {
        Runtime.OnFreshSession(static () =>
        {
            Calls.Clear();
            Observer = null;
        });
    }

    public static List<string> OperationsOf(string label) => [.. Calls.Where(c => c.Label == label).Select(c => c.Operation)];

    public static int CountOf(string label, string operation) => Calls.Count(c => c.Label == label && c.Operation == operation);

    public static int FrameOf(string label, string operation) => Calls.First(c => c.Label == label && c.Operation == operation).Frame;

    private void Note(string operation)
    {
        Calls.Add(new ProbeCall(Label, operation, Time.FrameCount));
        Observer?.Invoke(this, operation);
    }

    public override bool HasInitManager() => InitFrames > 0;

    public override IEnumerator OnInitManager()
    {
        Note("InitStart");
        for (int i = 0; i < InitFrames; i++)
        {
            yield return null;
        }
        Note("InitEnd");
    }

    public override void OnPreStartManager() => Note("PreStartManager");

    public override void OnRegisterCallbacks() => Note("RegisterCallbacks");

    public override void OnStartManager() => Note("StartManager");

    public override void OnPostStartManager() => Note("PostStartManager");

    public override void OnPreStartGame() => Note("PreStartGame");

    public override void OnStartGame() => Note("StartGame");

    public override void OnPostStartGame() => Note("PostStartGame");

    public override void OnStopGame() => Note("StopGame");

    public override void OnUpdateManager(float deltaTime) => Note("Update");

    public override void OnLateUpdateManager(float deltaTime) => Note("LateUpdate");

    public override void OnFixedUpdateManager() => Note("FixedUpdate");

    public override void OnUnregisterCallbacks() => Note("UnregisterCallbacks");

    public override void OnStopManager()
    {
        Note("StopManager");
        base.OnStopManager();
    }

    public override void SetUpdateFrames(int nbFrames) => UpdateFramesHandedOver = nbFrames;
}
