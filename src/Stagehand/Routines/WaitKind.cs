/*
 * Selects which pass and which test resume a suspended routine.
 */
namespace Stagehand.Routines;

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    Routine,
}
