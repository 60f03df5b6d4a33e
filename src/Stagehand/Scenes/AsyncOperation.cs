using Stagehand.Routines;

namespace Stagehand.Scenes;

/// <summary>
/// Work that completes in a later frame (scene loads and unloads). Progress rises over several frames; completion
/// callbacks run on the main thread. A routine can yield it to wait for it.
/// </summary>
public class AsyncOperation : IWaitCondition
{
    private Action<AsyncOperation>? _completed;

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>Accepted for callers that set it; loads run at one speed.</summary>
    public int Priority { get; set; }

    /// <summary>Raised once when the operation is done; subscribing after that calls the handler at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    bool IWaitCondition.IsSatisfied => IsDone;

    internal void Complete()
    {
        if (IsDone)
        {
            return;
        }
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try
            {
                h(this);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error("Scenes", $"Exception in a completion callback: {e}");
            }
        }
    }
}
