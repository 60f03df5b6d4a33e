/*
 * Checks character rigs as data and as pictures. The data tests read each rig's part list, then
 * compare it with the sprite files beside it and with the paths that the animation curves name.
 * The picture test renders two sprites and a mask off screen, reduces each to a grid of covered
 * pixels and counts where they differ. The theories take their cases from the folders found on
 * disk, so a new character with a rig is tested without a change here.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;
using Vesperin.Tests.Support;

namespace Vesperin.Tests.Art;

/// <summary>
/// The puppets' rigs (<c>Art/Characters/NAME/Rig.json</c>) against their sprites and clips: a clip whose curve names a
/// part the rig does not have animates nothing, silently; a part without its sprite or sidecar turns on the wrong point.
/// </summary>
public class PuppetRigTests
{
    private static string Characters => Path.Combine(RealGame.ContentRoot, "Art", "Characters");

    /// <summary>
    /// A folder counts as a character only if it holds a Rig.json. The ordinal sort matters: the
    /// test of the four puppets compares the whole list in order.
    /// </summary>
    private static IEnumerable<string> CharacterNames() =>
        Directory.EnumerateDirectories(Characters).Where(f => File.Exists(Path.Combine(f, "Rig.json"))).Select(Path.GetFileName).Order(StringComparer.Ordinal)!;

    public static TheoryData<string> AllCharacters() => [.. CharacterNames()];

    /// <summary>
    /// An empty Parent marks a part that hangs from no other. X and Y are the joint, with Y growing
    /// upwards.
    /// </summary>
    private sealed record Part(string Name, string Sprite, string Parent, float X, float Y);

    private static List<Part> ReadRig(string character)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Characters, character, "Rig.json")));
        // The list is built in full before the JSON document is disposed. A missing property
        // throws, so a malformed rig fails its test.
        return [.. json.RootElement.GetProperty("parts").EnumerateArray().Select(p => new Part(
            p.GetProperty("name").GetString()!, p.GetProperty("sprite").GetString()!, p.GetProperty("parent").GetString()!,
            p.GetProperty("joint")[0].GetSingle(), p.GetProperty("joint")[1].GetSingle()))];
    }

    [Fact]
    public void The_game_has_its_four_puppets() =>
        Assert.Equal(["Hermit", "Lion", "PuppetMaster", "Vesperin"], CharacterNames());

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void A_rig_is_a_tree_of_parts_with_their_sprites_and_pivots(string character)
    {
        var parts = ReadRig(character);
        // Names are added in list order: Body followed by its child Head passes, but Head listed
        // first fails because Body is not yet known.
        var seen = new HashSet<string>();
        foreach (var part in parts)
        {
            Assert.True(seen.Add(part.Name), $"{character}: part '{part.Name}' is named twice");
            Assert.True(part.Parent.Length == 0 || seen.Contains(part.Parent), $"{character}: '{part.Name}' names its parent '{part.Parent}' before it is listed");
            string sprite = Path.Combine(Characters, character, part.Sprite);
            Assert.True(File.Exists(sprite + ".svg"), $"{character}: '{part.Name}' has no sprite {part.Sprite}.svg");
            Assert.True(File.Exists(sprite + ".sprite.json"), $"{character}: {part.Sprite} has no sidecar, so it would turn on its centre instead of its joint");
        }
        // Exactly one parentless part may have children. Parentless parts without children are not
        // counted.
        Assert.Single(parts, p => p.Parent.Length == 0 && parts.Any(c => c.Parent == p.Name));
    }

    [Theory]
    [MemberData(nameof(AllCharacters))]
    public void Every_curve_of_a_characters_clips_drives_a_part_of_its_rig(string character)
    {
        var parts = ReadRig(character).ToDictionary(p => p.Name);
        // The empty path is accepted from the start, because a curve without a path is read as ""
        // below.
        var paths = new HashSet<string>(StringComparer.Ordinal) { "" };
        foreach (var part in parts.Values)
        {
            var chain = new List<string>();
            // Climbs from the part to its root, putting each name in front: a Hat on a Head on a
            // Body gives "Body/Head/Hat". The climb ends only at an empty parent, so it relies on
            // the parents leading to one.
            for (var p = part; ; p = parts[p.Parent])
            {
                chain.Insert(0, p.Name);
                if (p.Parent.Length == 0)
                {
                    break;
                }
            }
            paths.Add(string.Join('/', chain));
        }
        var clips = Directory.GetFiles(Path.Combine(Characters, character, "Clips"), "*.anim.json");
        // Without this, an empty Clips folder would pass with nothing checked.
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(clip));
            foreach (var curve in json.RootElement.GetProperty("curves").EnumerateArray())
            {
                string path = curve.TryGetProperty("path", out var p) ? p.GetString()! : "";
                Assert.True(paths.Contains(path), $"{Path.GetFileName(clip)} animates '{path}', which is not a part of the {character} rig");
            }
        }
    }

    /// <summary>
    /// Vesperin's head and hat, placed by his rig, cover the same outline as the head transition's mask: the hero is
    /// recognisable as the screen transition. His sprites are drawn at half the mask's scale.
    /// </summary>
    [Fact]
    public void Vesperins_head_and_hat_are_the_silhouette_of_the_head_transition()
    {
        const int size = 512;
        var mask = Coverage(size, canvas => DrawWhole(canvas, Path.Combine(RealGame.ContentRoot, "Art", "Transitions", "HeadMask.svg"), size));
        var rig = ReadRig("Vesperin").ToDictionary(p => p.Name);
        var neck = new SKPoint(210, 460);
        var puppet = Coverage(size, canvas =>
        {
            DrawAtPivot(canvas, "Head", neck);
            var hat = rig["Hat"];
            // The joint is scaled to canvas pixels and its Y subtracted, as canvas Y grows
            // downwards. A joint of (0.1, 0.5) would put the hat's pivot at (230, 360).
            DrawAtPivot(canvas, "Hat", new SKPoint(neck.X + hat.X * 200f, neck.Y - hat.Y * 200f));
        });
        // The puppet's ink outline runs a few mask units outside the mask's shapes: allow for it, and no more.
        var near = Dilate(mask, size, 8);
        // Missed pixels are counted against the exact mask, but stray ones against the widened
        // mask, so the outline's thickness is not held against the puppet.
        int inMask = 0, missed = 0, drawn = 0, outside = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            inMask += mask[i] ? 1 : 0;
            missed += mask[i] && !puppet[i] ? 1 : 0;
            drawn += puppet[i] ? 1 : 0;
            outside += puppet[i] && !near[i] ? 1 : 0;
        }
        // The comparisons are strict, so a blank mask or a blank puppet fails too: 0 is not less
        // than 0.
        Assert.True(missed < inMask * 0.02, $"{missed} of the mask's {inMask} pixels are not covered by the head and hat");
        Assert.True(outside < drawn * 0.02, $"{outside} of the head and hat's {drawn} pixels lie outside the mask's outline");
    }

    /// <summary>Every pixel within <paramref name="radius"/> (a square) of a covered one: a row pass, then a column pass.</summary>
    private static bool[] Dilate(bool[] covered, int size, int radius) => Spread(Spread(covered, size, radius, 1), size, radius, size);

    /// <summary>Marks each pixel that has a covered one within <paramref name="radius"/> steps of <paramref name="step"/> (1 along a row, the width along a column).</summary>
    private static bool[] Spread(bool[] covered, int size, int radius, int step)
    {
        // Marks go into a new array. Written in place, they would count as covered for later
        // pixels and spread past the radius.
        var result = new bool[covered.Length];
        for (int i = 0; i < covered.Length; i++)
        {
            // The position along the line limits the steps, so they never wrap into the next row
            // or leave the array. At size 512 and radius 8, pixel 515 is at 3 in its row, so d
            // runs from -3 to 8.
            int along = step == 1 ? i % size : i / size;
            for (int d = -Math.Min(radius, along); d <= Math.Min(radius, size - 1 - along) && !result[i]; d++)
            {
                result[i] = covered[i + d * step];
            }
        }
        return result;
    }

    private static void DrawAtPivot(SKCanvas canvas, string sprite, SKPoint at)
    {
        string file = Path.Combine(Characters, "Vesperin", sprite);
        using var svg = new SKSvg();
        var picture = svg.Load(file + ".svg")!;
        using var sidecar = JsonDocument.Parse(File.ReadAllText(file + ".sprite.json"));
        var pivot = sidecar.RootElement.GetProperty("pivot");
        var cull = picture.CullRect;
        // Save and Restore keep this sprite's transforms from moving the next one drawn on the
        // same canvas.
        canvas.Save();
        canvas.Translate(at.X, at.Y);
        canvas.Scale(2f);
        // Canvas transforms reach the picture last call first: this shift brings the pivot to the
        // origin, then the scale doubles the picture around it, then it moves to the target point.
        // The pivot is a fraction of the picture's box with Y from the bottom, so 0.25 in a box
        // 100 high lies 75 below the top.
        canvas.Translate(-cull.Left - pivot[0].GetSingle() * cull.Width, -cull.Top - (1f - pivot[1].GetSingle()) * cull.Height);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    private static void DrawWhole(SKCanvas canvas, string file, int size)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(file)!;
        // Width and height are scaled separately to the square. The scale stays on the canvas,
        // which suits a canvas used for one drawing.
        canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
        canvas.DrawPicture(picture);
    }

    private static bool[] Coverage(int size, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the pixels are read, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var covered = new bool[size * size];
        var pixels = bitmap.Pixels;
        for (int i = 0; i < covered.Length; i++)
        {
            // Only alpha decides, not colour. An edge pixel at 128 or less counts as uncovered.
            covered[i] = pixels[i].Alpha > 128;
        }
        return covered;
    }
}
