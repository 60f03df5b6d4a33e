using System.Numerics;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Tests.Support;
using Stagehand.UI;
using Stagehand.UI.Events;

namespace Stagehand.Tests.UI.Events;

/// <summary>
/// A runtime with a screen-space canvas of one canvas unit per screen pixel, a raycaster and an event system.
/// Boxes are placed by their bottom-left corner, in pixels from the bottom-left of their parent.
/// </summary>
public sealed class UiRig : IDisposable
{
    private UiRig(TestSession session)
    {
        Session = session;
        Canvas = AddCanvas("Canvas");
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public TestSession Session { get; }

    public Runtime Runtime => Session.Runtime;

    public HeadlessHost Host => Session.Host;

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public static UiRig Start(ContentFixture? content = null) => new(new TestSession(content));

    public Canvas AddCanvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A rectangle without a graphic (nothing hits it; its children may be hit).</summary>
    public RectTransform Rect(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var go = GameObject.CreateUI(name);
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A plain image (a raycast target).</summary>
    public Image Box(string name, float x, float y, float width, float height, Transform? parent = null) =>
        Rect(name, x, y, width, height, parent).GameObject.AddComponent<Image>();

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void Press(float x, float y)
    {
        Host.PointerPress(new Vector2(x, y));
        Frame();
    }

    public void Move(float x, float y)
    {
        Host.PointerMove(new Vector2(x, y));
        Frame();
    }

    public void Release(float x, float y)
    {
        Host.PointerRelease(new Vector2(x, y));
        Frame();
    }

    /// <summary>The names of the objects under a point, top-most first, as the event system sees them.</summary>
    public List<string> HitsAt(float x, float y)
    {
        var results = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(Events) { Position = new Vector2(x, y) }, results);
        return [.. results.Select(r => r.GameObject!.Name)];
    }

    public void Dispose() => Session.Dispose();
}
