using System.Collections;

namespace Vesperin.Flow;

/// <summary>The default manager: every phase does nothing, except <see cref="OnStopManager"/>, which destroys the manager's object.</summary>
public abstract class BaseManager<T> : Singleton<T>, IManager where T : BaseManager<T>
{
    /// <summary>Editable per manager object; nothing reads it (the configuration entry's value is what is handed over).</summary>
    public int NbUpdateFrames = 1;

    public virtual bool HasInitManager() => false;

    public virtual void OnPreStartManager()
    {
    }

    public virtual void OnStartManager()
    {
    }

    public virtual void OnPostStartManager()
    {
    }

    public virtual void OnRegisterCallbacks()
    {
    }

    public virtual IEnumerator OnInitManager()
    {
        yield break;
    }

    public virtual void OnPreStartGame()
    {
    }

    public virtual void OnStartGame()
    {
    }

    public virtual void OnPostStartGame()
    {
    }

    public virtual void OnStopGame()
    {
    }

    public virtual void OnUpdateManager(float deltaTime)
    {
    }

    public virtual void OnLateUpdateManager(float deltaTime)
    {
    }

    public virtual void OnFixedUpdateManager()
    {
    }

    public virtual void OnUnregisterCallbacks()
    {
    }

    /// <summary>Overrides call the base, so the manager's object always goes.</summary>
    public virtual void OnStopManager()
    {
        Destroy(GameObject);
    }

    public virtual void SetUpdateFrames(int nbFrames)
    {
    }

    public virtual void OnPauseGame()
    {
    }

    public virtual void OnUnpauseGame()
    {
    }
}
