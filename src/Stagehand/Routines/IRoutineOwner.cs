namespace Stagehand.Routines;

/// <summary>
/// What a routine runs on (a behaviour): it hears what the routine throws and when it ends. Routines sit below the
/// object model, so they know their owner only through this.
/// </summary>
internal interface IRoutineOwner
{
    void ReportException(Exception e, string where);

    void ForgetRoutine(Routine routine);
}
