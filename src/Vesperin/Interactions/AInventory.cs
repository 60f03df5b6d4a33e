using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>Base of the inventories: a plain authored object, not a component.</summary>
public abstract class AInventory
{
    /// <summary>Authored; no behaviour reads it.</summary>
    [SerializeField]
    protected bool _shouldResetInventory;

    public bool ShouldResetInventory => _shouldResetInventory;

    public abstract void InitializeInventory();

    public abstract void ResetInventory();

    public abstract void LoadFromStartConditions();

    public abstract void RegisterCallbacks();

    public abstract void UnRegisterCallbacks();

    public abstract void ResetDatabase();
}
