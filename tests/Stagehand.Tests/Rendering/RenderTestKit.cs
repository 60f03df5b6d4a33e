/*
 * Gives a rendering test a runtime driven by a headless host, so a scene can be stepped frame by
 * frame and its draw commands inspected without a window. A test makes a kit first, over the
 * game's content or over a temporary folder, then builds objects with the static helpers, calls
 * Frame and reads the draw list. The helpers take no kit, yet what they make is drawn by the kit's
 * frames. Reads reflect the list as last built, so a change to the scene shows only after another
 * Frame. Disposing the kit ends the runtime and removes the temporary folder.
 */
using System.Numerics;
using Stagehand.Core;
using Stagehand.Hosting;
using Stagehand.Mathematics;
using Stagehand.Rendering;

namespace Stagehand.Tests.Rendering;

/// <summary>A runtime on a virtual screen, optionally over a small content folder of its own, and ways to read what it draws.</summary>
internal sealed class RenderTestKit : IDisposable
{
    private readonly string? _tempContent;

    private RenderTestKit(Runtime runtime, string? tempContent)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
        _tempContent = tempContent;
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public DrawList DrawList => Runtime.Rendering.DrawList;

    /// <summary>Over the repository's content (fonts, the development scenes).</summary>
    public static RenderTestKit WithGameContent(int width = 1280, int height = 720) =>
        new(new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height }), null);

    /// <summary>Over a fresh content folder holding <paramref name="files"/> (path → text) and a project.json.</summary>
    public static RenderTestKit WithFiles(IDictionary<string, string> files, int width = 1280, int height = 720)
    {
        // The random part of the name keeps kits of tests that run at the same time out of each
        // other's folders.
        string root = Path.Combine(Path.GetTempPath(), "stagehand-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // A test that brings its own project.json keeps it; the others get these sorting layers.
        // It is on disk before the runtime is made over the folder.
        if (!files.ContainsKey("project.json"))
        {
            File.WriteAllText(Path.Combine(root, "project.json"),
                """{ "sortingLayers": ["Background", "Default", "Foreground"], "referenceResolution": [1920, 1080], "layers": { "Default": 0, "Interaction": 3, "UI": 5 } }""");
        }
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = root, ScreenWidth = width, ScreenHeight = height });
        return new RenderTestKit(runtime, root);
    }

    /// <summary>Adds a file to the kit's own content folder (content is read when first loaded).</summary>
    public void AddFile(string path, byte[] data)
    {
        // A kit over the game's content has no folder of its own, so this throws before anything
        // is written.
        string full = Path.Combine(_tempContent ?? throw new InvalidOperationException("this kit uses the game's content"), path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
    }

    public void AddFile(string path, string text) => AddFile(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Frame(int count = 1) => Host.RunFrames(count);

    /// <summary>
    /// Matches the whole last part of a source path: "Line" finds "Line" and "Canvas/Line" but not
    /// "Baseline". Commands come back in draw order, those without a source are skipped, and
    /// objects of the same name under different parents are returned together.
    /// </summary>
    public List<DrawCommand> CommandsFrom(string sourceSuffix)
    {
        var found = new List<DrawCommand>();
        foreach (var c in DrawList.Commands)
        {
            if (c.Source is { } s && (s == sourceSuffix || s.EndsWith("/" + sourceSuffix, StringComparison.Ordinal)))
            {
                found.Add(c);
            }
        }
        return found;
    }

    public List<string?> Sources()
    {
        var sources = new List<string?>();
        foreach (var c in DrawList.Commands)
        {
            sources.Add(c.Source);
        }
        return sources;
    }

    /// <summary>Paints the current draw list and reads a pixel (origin bottom-left).</summary>
    public Color PixelAt(int x, int y) => DrawListPainter.PixelAt(DrawListPainter.Paint(DrawList), DrawList.Width, DrawList.Height, x, y);

    public static Vector2 Centre(in DrawCommand c) => (c.BottomLeft + c.TopRight) * 0.5f;

    /// <summary>
    /// Takes the smallest and largest of all four corners, so a turned or mirrored quad still gets
    /// an upright box: a unit square turned by 45° measures about 1.41 by 1.41.
    /// </summary>
    public static Rect Bounds(in DrawCommand c)
    {
        var min = Vector2.Min(Vector2.Min(c.BottomLeft, c.BottomRight), Vector2.Min(c.TopRight, c.TopLeft));
        var max = Vector2.Max(Vector2.Max(c.BottomLeft, c.BottomRight), Vector2.Max(c.TopRight, c.TopLeft));
        return Rect.FromMinMax(min, max);
    }

    public static void AssertNear(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        bool near = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        // Both rectangles go into the message, since a failed true/false check alone would not
        // show which side was off.
        Assert.True(near, $"expected {expected}, got {actual}");
    }

    public static GameObject Sprite(string name, Sprite sprite, Vector3 position, int order = 0, string layer = "Default")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.SortingLayerName = layer;
        return go;
    }

    /// <summary>A plain 100×100 px sprite over a code texture of one colour.</summary>
    public static Sprite SolidSprite(Color color, int size = 100, float pixelsPerUnit = 100f)
    {
        var texture = new Texture(size, size, "solid");
        texture.Fill(color.ToPremultipliedRgba());
        // The type needs its full name here because the Sprite method above hides it in
        // expressions. At the defaults the result is 100 / 100 = 1 unit wide, with its pivot in
        // the middle.
        return Stagehand.Rendering.Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>
    /// The size is half the height of the view in world units: with 5 on a screen 1000 pixels high,
    /// one unit covers 1000 / (2 × 5) = 100 pixels, and halving the size doubles that.
    /// </summary>
    public static Camera MainCamera(float size = 5f, Vector3? position = null)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = position ?? new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    public void Dispose()
    {
        // The runtime goes first, so it is finished with the folder before the folder is deleted.
        // If a file is still held open, the leftover folder is tolerated rather than failing a
        // test that has passed.
        Runtime.Dispose();
        if (_tempContent is not null)
        {
            try
            {
                Directory.Delete(_tempContent, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
