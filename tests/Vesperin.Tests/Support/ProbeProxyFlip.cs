using Stagehand;
using Stagehand.Animation;
using Vesperin.Interactions;

namespace Vesperin.Tests.Support;

/// <summary>A companion that writes down, as it turns, what its sheet's own animator holds at that moment.</summary>
public sealed class ProbeProxyFlip : ProxyFlip
{
    public Animator? Sheet;

    public static readonly List<string> SheetAtTurn = [];

    static ProbeProxyFlip()
    {
        Runtime.OnFreshSession(static () => SheetAtTurn.Clear());
    }

    public override void FlipAnim()
    {
        SheetAtTurn.Add(Interactions.FlipTests.Parameters(Sheet!));
        base.FlipAnim();
    }
}
