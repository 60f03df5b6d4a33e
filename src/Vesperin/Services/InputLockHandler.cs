namespace Vesperin.Services;

/// <summary>
/// Three reference-counted input locks (all input, select, cancel): each lock adds one, each unlock takes one off,
/// and the lock clears when the count is back to zero. An unlock with nothing locked leaves the count at zero.
/// </summary>
public sealed class InputLockHandler
{
    private bool m_AreAllInputsLocked;
    private int m_AllInputsLockCount;
    private bool m_IsSelectInputLocked;
    private int m_SelectInputLockCount;
    private bool m_IsCancelInputLocked;
    private int m_CancelInputLockCount;

    public bool AreAllInputsLocked => m_AreAllInputsLocked;

    public bool IsSelectInputLocked => m_IsSelectInputLocked;

    public bool IsCancelInputLocked => m_IsCancelInputLocked;

    public int AllInputsLockCount => m_AllInputsLockCount;

    public int SelectInputLockCount => m_SelectInputLockCount;

    public int CancelInputLockCount => m_CancelInputLockCount;

    public void LockAllInputs() => Lock(ref m_AreAllInputsLocked, ref m_AllInputsLockCount);

    public void UnlockAllInputs() => Unlock(ref m_AreAllInputsLocked, ref m_AllInputsLockCount);

    public void LockSelectInput() => Lock(ref m_IsSelectInputLocked, ref m_SelectInputLockCount);

    public void UnlockSelectInput() => Unlock(ref m_IsSelectInputLocked, ref m_SelectInputLockCount);

    public void LockCancelInput() => Lock(ref m_IsCancelInputLocked, ref m_CancelInputLockCount);

    public void UnlockCancelInput() => Unlock(ref m_IsCancelInputLocked, ref m_CancelInputLockCount);

    private static void Lock(ref bool locked, ref int count)
    {
        locked = true;
        count++;
    }

    private static void Unlock(ref bool locked, ref int count)
    {
        if (count > 0)
        {
            count--;
        }
        if (count == 0)
        {
            locked = false;
        }
    }
}
