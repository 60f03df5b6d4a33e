/*
 * Checks that 200 steady frames of input actions and pointer messages allocate no managed memory.
 * One runtime, 20 collider targets and a local Step that scripts the devices serve two loops. The
 * first loop runs 200 frames unmeasured, so that one-time costs are already paid; the second adds
 * up the bytes of each frame's update and dispatch. Counts of callbacks and messages then show
 * that the frames had real work in them.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Input;
using Stagehand.Physics2D;
using Stagehand.Tests.Physics2D;

namespace Stagehand.Tests.Input;

public sealed class SteadyFrameAllocationTests
{
    private sealed class Counter : Behaviour, IMouseEnterHandler, IMouseExitHandler, IMouseDownHandler
    {
        public int Calls { get; private set; }

        public void OnMouseEnter() => Calls++;

        public void OnMouseExit() => Calls++;

        public void OnMouseDown() => Calls++;
    }

    [Fact]
    public void Input_actions_and_pointer_messages_allocate_nothing_once_running()
    {
        using var t = PhysicsTestContent.Start();
        var runtime = t.Runtime;
        var asset = InputActionAsset.FromJson(InputTestRig.PlayerInputActionsText);
        asset.FindActionMap("Default")!.Enable();
        var click = asset.FindAction("Default/Click")!;
        var point = asset.FindAction("Default/Point")!;
        var navigate = asset.FindAction("Default/Navigate")!;
        int performed = 0;
        click.Performed += _ => performed++;
        navigate.Performed += c => performed += c.ReadValue<Vector2>() == Vector2.Zero ? 0 : 1;
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Target" + i) { Layer = LayerMask.NameToLayer("Interaction") };
            // Four rows of five, one unit apart and at rising depth: target 7 lands at (0, -1,
            // 0.7).
            go.Transform.Position = new Vector3(i % 5 - 2, i / 5 - 2, i * 0.1f);
            go.AddComponent<BoxCollider2D>();
            counters.Add(go.AddComponent<Counter>());
        }
        var devices = t.Host.Devices;
        devices.GamepadPresent = true;

        // Called outside the measured span, so whatever the device collections allocate in here
        // does not count.
        void Step(int frame)
        {
            // Sweep the pointer across the targets, pressing now and then, with a finger and keys joining in.
            devices.MousePosition = new Vector2(200 + frame * 37 % 900, 100 + frame * 53 % 500);
            devices.MouseLeft = frame % 7 < 3;
            devices.Touches.Clear();
            if (frame % 11 < 4)
            {
                // Within each run of 11 frames the finger is down for remainders 0 to 2 and up for
                // 3, and the next run brings a new id.
                devices.Touches.Add(new TouchContact(1 + frame / 11, new Vector2(600, 300 + frame % 11), frame % 11 < 3));
            }
            devices.GamepadLeftStick = new Vector2(frame % 5 * 0.25f - 0.5f, 0.3f);
            if (frame % 3 == 0)
            {
                devices.KeysDown.Add(Key.W);
            }
            else
            {
                devices.KeysDown.Remove(Key.W);
            }
            runtime.Input.Apply(devices);
        }

        for (int frame = 0; frame < 200; frame++)
        {
            Step(frame);
            runtime.InputActions.Update();
            runtime.Physics2D.DispatchPointerMessages();
        }
        long allocated = 0;
        for (int frame = 200; frame < 400; frame++)
        {
            Step(frame);
            // Counts the allocations of this thread alone, so both calls under test must do their
            // work on it to be measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.InputActions.Update();
            runtime.Physics2D.DispatchPointerMessages();
            _ = click.ReadValue<float>() + point.ReadValue<Vector2>().X + (click.WasPerformedThisFrame() ? 1 : 0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Without these two floors, input that reached no callback and no target would also pass
        // with zero bytes.
        Assert.True(performed > 50);
        Assert.True(counters.Sum(c => c.Calls) > 50);
    }
}
