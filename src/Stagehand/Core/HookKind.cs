namespace Stagehand.Core;

/// <summary>The lifecycle hooks of a behaviour; the per-frame ones double as list-membership bits.</summary>
[Flags]
internal enum HookKind
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Awake = 8,
    OnEnable = 16,
    Start = 32,
    OnDisable = 64,
    OnDestroy = 128,
    ApplicationQuit = 256,
}
