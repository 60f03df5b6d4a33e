/*
 * Checks that a settled UI costs no managed memory per frame: a masked, scrolling row of six
 * buttons is built, then a hundred pointer moves must leave the thread's allocation counter
 * unchanged.
 */
using System.Numerics;
using Stagehand.UI;

namespace Stagehand.Tests.UI.Events;

public sealed class SteadyUiFrameTests
{
    [Fact]
    public void A_pointer_moving_over_a_settled_ui_allocates_nothing()
    {
        using var rig = UiRig.Start();
        var view = rig.Box("View", 0, 0, 600, 200);
        view.GameObject.AddComponent<Mask>();
        var content = rig.Rect("Content", 0, 0, 100, 200, view.Transform);
        content.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 6; i++)
        {
            rig.Box("Card" + i, 0, 0, 150, 200, content).GameObject.AddComponent<Button>();
        }
        view.GameObject.AddComponent<ScrollRect>().Content = content;
        rig.Move(70, 100);
        // These frames let first-time work finish before the counter is read, as anything it
        // allocates would otherwise be counted.
        rig.Frame(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // x runs from 60 to 79, well inside the first card's 0 to 150.
        for (int i = 0; i < 100; i++)
        {
            // Within one card: raycasts and moves every frame, no enter or exit.
            rig.Host.PointerMove(new Vector2(60 + i % 20, 100));
            rig.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
