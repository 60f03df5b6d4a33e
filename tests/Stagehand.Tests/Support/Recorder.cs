using Stagehand.Core;

namespace Stagehand.Tests.Support;

/// <summary>Writes every lifecycle hook to the <see cref="Journal"/> as "ObjectName.Hook".</summary>
internal class Recorder : Behaviour
{
    protected string Id => GameObject.Name;

    protected override void Awake() => Journal.Add($"{Id}.Awake");

    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");

    protected override void Start() => Journal.Add($"{Id}.Start");

    protected override void Update() => Journal.Add($"{Id}.Update");

    protected override void LateUpdate() => Journal.Add($"{Id}.LateUpdate");

    protected override void FixedUpdate() => Journal.Add($"{Id}.FixedUpdate");

    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");

    protected override void OnApplicationQuit() => Journal.Add($"{Id}.OnApplicationQuit");

    protected override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Id}.OnApplicationFocus({hasFocus})");
}

/// <summary>Only the hooks that happen once or on activation changes; no per-frame hooks.</summary>
internal class LifeRecorder : Behaviour
{
    protected override void Awake() => Journal.Add($"{GameObject.Name}.Awake");

    protected override void OnEnable() => Journal.Add($"{GameObject.Name}.OnEnable");

    protected override void OnDisable() => Journal.Add($"{GameObject.Name}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{GameObject.Name}.OnDestroy");
}

/// <summary>A plain component that can host routines started by tests.</summary>
internal class RoutineHost : Behaviour
{
}
