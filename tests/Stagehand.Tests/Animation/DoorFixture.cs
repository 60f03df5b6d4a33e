using Stagehand.Animation;
using Stagehand.Core;
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Animation;

/// <summary>
/// A door that opens: Closed (looping, alpha 0) → Opening (one second, alpha 0 to 1) when triggered and not
/// locked → Open (alpha 1) at the end of Opening; a "Wobble" state reachable from any state.
/// </summary>
public static class DoorFixture
{
    public const string Controller = """
        {
          "parameters": [
            {"name": "Open", "type": "Trigger"},
            {"name": "Locked", "type": "Bool"},
            {"name": "Wobble", "type": "Trigger"}
          ],
          "states": [
            {"clip": "Animations/Door/Closed", "transitions": [
              {"to": "Opening", "conditions": [{"parameter": "Open"}, {"parameter": "Locked", "mode": "IfNot"}]}
            ]},
            {"clip": "Animations/Door/Opening", "transitions": [{"to": "Open", "exitTime": 1}]},
            {"clip": "Animations/Door/Open"},
            {"name": "Wobble", "clip": "Animations/Door/Closed"}
          ],
          "anyState": [{"to": "Wobble", "conditions": [{"parameter": "Wobble"}], "canTransitionToSelf": false}]
        }
        """;

    public static void Write(TestSession session)
    {
        session.Write("Animations/Door.controller.json", Controller);
        session.Write("Animations/Door/Closed.anim.json", """
            {"length": 1, "loop": true, "curves": [{"type": "Probe", "member": "Alpha", "keys": [[0, 0], [1, 0]]}]}
            """);
        session.Write("Animations/Door/Opening.anim.json", """
            {"curves": [{"type": "Probe", "member": "Alpha", "keys": [[0, 0], [1, 1]]}]}
            """);
        session.Write("Animations/Door/Open.anim.json", """
            {"length": 1, "loop": true, "curves": [{"type": "Probe", "member": "Alpha", "keys": [[0, 1]]}]}
            """);
    }

    /// <summary>A door object with a probe and an animator playing the door controller.</summary>
    public static (GameObject Door, Probe Probe, Animator Animator) Create(TestSession session, bool keepState = false)
    {
        Write(session);
        var door = new GameObject("Door");
        var probe = door.AddComponent<Probe>();
        var animator = door.AddComponent<Animator>();
        animator.KeepStateOnDisable = keepState;
        animator.Controller = session.Load<AnimatorController>("Animations/Door");
        return (door, probe, animator);
    }

    public static string StateOf(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).Name;
}
