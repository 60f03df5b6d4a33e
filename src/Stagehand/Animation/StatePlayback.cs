namespace Stagehand.Animation;

/// <summary>An animator's run through one state: the state, its time in seconds (growing past the clip's end), and the bound members its clip writes.</summary>
internal sealed class StatePlayback
{
    public AnimatorState? State { get; private set; }

    /// <summary>Seconds into the state, counted from its first pass; loops and non-looping states keep counting.</summary>
    public double Time { get; set; }

    /// <summary>The time before the latest advance, for exit times.</summary>
    public double PreviousTime { get; set; }

    /// <summary>The frame it was entered in: it shows its start pose in that frame and moves from the next.</summary>
    public int EnteredFrame { get; private set; }

    /// <summary>Events exactly at the start time still have to fire (the state was just entered).</summary>
    public bool InclusiveStart { get; set; }

    /// <summary>Per clip binding, the member it writes on this animator's objects (null where the object lacks it).</summary>
    public BoundProperty?[] Targets { get; private set; } = [];

    public void Enter(AnimatorState state, double time, int frame, BoundProperty?[] targets)
    {
        State = state;
        Time = time;
        PreviousTime = time;
        EnteredFrame = frame;
        InclusiveStart = true;
        Targets = targets;
    }

    public void Clear()
    {
        State = null;
        Time = 0;
        PreviousTime = 0;
        Targets = [];
    }
}
