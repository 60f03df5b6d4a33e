using System.Collections;
using Stagehand.Diagnostics;
using Stagehand.Routines;

namespace Stagehand.Core;

/// <summary>
/// A component that can be enabled and that the runtime calls back. The lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in the hierarchy (whether or not enabled);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active;</item>
/// <item><see cref="Start"/> once, in the frame after it was first enabled, before its first update;</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/> while enabled and active;</item>
/// <item><see cref="OnDisable"/> each time it stops being enabled and active;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame it was destroyed in, if it ever woke.</item>
/// </list>
/// Per-frame hooks are opt-in: a behaviour that does not override one costs nothing for it each frame.
/// Routines started on a behaviour end when its object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component, IRoutineOwner
{
    private bool _enabled = true;

    private List<Routine>? _routines;

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool EnabledActive { get; private set; }

    /// <summary>Which per-frame lists hold this behaviour (bits of <see cref="HookKind"/>).</summary>
    internal HookKind ListMembership { get; set; }

    internal BehaviourHooks Hooks { get; }

    protected Behaviour()
    {
        Hooks = BehaviourHooks.For(GetType());
    }

    [SerializeField]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!IsAttached || !GameObject.ActiveInHierarchy || !Awoken)
            {
                return;
            }
            if (value && !EnabledActive)
            {
                EnableNow();
            }
            else if (!value && EnabledActive)
            {
                DisableNow();
            }
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledActive;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !IsAttached || !GameObject.ActiveInHierarchy)
        {
            Log.Error("Routines", $"Routine couldn't be started because {Name} is not active.", this);
            return Routine.Finished;
        }
        var handle = new Routine(this, routine, Runtime.Routines);
        (_routines ??= []).Add(handle);
        Runtime.Routines.Start(handle);
        return handle;
    }

    /// <summary>Stops a routine started on this behaviour; null or finished routines are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }
        // Stopping one lets routines waiting on it go on at once, and they may start new routines here; those are
        // not part of this stop and stay tracked, so walk a copy and let each stop remove itself.
        if (_routines.Count == 0)
        {
            return;
        }
        foreach (var routine in _routines.ToArray())
        {
            routine.Stop();
        }
    }

    void IRoutineOwner.ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal override void OnOwnerActivated()
    {
        if (!Awoken)
        {
            Awoken = true;
            Guard(HookKind.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (_enabled && !EnabledActive)
        {
            EnableNow();
        }
    }

    internal override void OnOwnerDeactivated()
    {
        if (EnabledActive)
        {
            DisableNow();
        }
        StopAllRoutines();
    }

    internal override void OnTornDown()
    {
        StopAllRoutines();
        if (Awoken)
        {
            Guard(HookKind.OnDestroy);
        }
    }

    private void EnableNow()
    {
        EnabledActive = true;
        Runtime.Objects.OnBehaviourEnabled(this);
        Guard(HookKind.OnEnable);
    }

    private void DisableNow()
    {
        EnabledActive = false;
        Runtime.Objects.OnBehaviourDisabled(this);
        Guard(HookKind.OnDisable);
    }

    internal void InvokeApplicationFocus(bool hasFocus)
    {
        try
        {
            OnApplicationFocus(hasFocus);
        }
        catch (Exception e)
        {
            ReportException(e, nameof(OnApplicationFocus));
        }
    }

    /// <summary>Runs one hook; an exception is logged with the object's name and the frame goes on.</summary>
    internal void Guard(HookKind hook)
    {
        try
        {
            switch (hook)
            {
                case HookKind.Awake: Awake(); break;
                case HookKind.OnEnable: OnEnable(); break;
                case HookKind.Start: Start(); break;
                case HookKind.Update: Update(); break;
                case HookKind.LateUpdate: LateUpdate(); break;
                case HookKind.FixedUpdate: FixedUpdate(); break;
                case HookKind.OnDisable: OnDisable(); break;
                case HookKind.OnDestroy: OnDestroy(); break;
                case HookKind.ApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, hook.ToString());
        }
    }

    internal void ReportException(Exception e, string where)
    {
        Log.Error("Script", $"Exception in {GetType().Name}.{where}: {e}", this);
    }

    void IRoutineOwner.ReportException(Exception e, string where) => ReportException(e, where);
}
