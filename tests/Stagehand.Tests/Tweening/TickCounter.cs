/*
 * Counts calls to its tick method, so a test can prove that callbacks ran.
 */
using Stagehand.Core;

namespace Stagehand.Tests.Tweening;

public sealed class TickCounter : Behaviour
{
    public int Ticks { get; private set; }

    public void Tick() => Ticks++;
}
