/*
 * Loads a character's parts from its JSON rig and draws them as a jointed puppet. Load reads and
 * checks the parts, and the constructor keeps them both in drawing order and by name. For each
 * visible part, Draw walks up the parents to the root and applies the joints from the root down,
 * adding the pose's angle to the rest rotation. Pose is a mutable builder that holds only what
 * differs from rest.
 */
using System.Text.Json;
using SkiaSharp;

namespace MediaGen;

/// <summary>
/// A character's rig (<c>Art/Characters/NAME/Rig.json</c>): limb sprites pinned at joints, drawn in their sorting
/// order, each turned by its rest rotation plus the pose's.
/// </summary>
internal sealed class PuppetRig
{
    private readonly ClipArt _art;
    private readonly List<Part> _parts;
    private readonly Dictionary<string, Part> _byName;

    private PuppetRig(ClipArt art, List<Part> parts)
    {
        _art = art;
        // The sort is stable, so parts with equal order keep their sequence in the file. The
        // dictionary below throws if two parts share a name.
        _parts = [.. parts.OrderBy(static p => p.Order)];
        _byName = parts.ToDictionary(static p => p.Name);
    }

    private sealed record Part(string Name, string Sprite, string Parent, float X, float Y, float Rotation, int Order);

    public static PuppetRig Load(ClipArt art, string root, string character)
    {
        string file = Path.Combine(root, "Art", "Characters", character, "Rig.json");
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        var parts = new List<Part>();
        foreach (var p in json.RootElement.GetProperty("parts").EnumerateArray())
        {
            var joint = p.GetProperty("joint");
            // A null parent becomes an empty string, which marks a root. Only the rotation may be
            // left out; the other properties must be present.
            parts.Add(new Part(
                p.GetProperty("name").GetString()!,
                $"Art/Characters/{character}/{p.GetProperty("sprite").GetString()}",
                p.GetProperty("parent").GetString() ?? "",
                joint[0].GetSingle(),
                joint[1].GetSingle(),
                p.TryGetProperty("rotation", out var r) ? r.GetSingle() : 0f,
                p.GetProperty("order").GetInt32()));
        }
        // IsHidden and Chain look parents up by name without a test, so an unknown one is refused
        // here.
        foreach (var part in parts.Where(p => p.Parent.Length > 0 && parts.All(q => q.Name != p.Parent)))
        {
            throw new InvalidDataException($"{file}: part '{part.Name}' names a parent '{part.Parent}' that is not in the rig");
        }
        return new PuppetRig(art, parts);
    }

    /// <summary>Draws the puppet with its root at (x, y) stage pixels; <paramref name="scale"/> 1 is the game's size (100 px a unit).</summary>
    public void Draw(SKCanvas canvas, float x, float y, float scale, Pose pose, bool flip = false)
    {
        foreach (var part in _parts)
        {
            if (IsHidden(part, pose))
            {
                continue;
            }
            canvas.Save();
            canvas.Translate(x, y);
            canvas.Scale(flip ? -scale : scale, scale);
            foreach (var link in Chain(part))
            {
                // Rig units have y pointing up and the canvas has it pointing down, hence the
                // minus: a joint at (0.5, 1.2) moves by (50, -120) px. The angle is negated
                // because positive canvas rotation is clockwise.
                canvas.Translate(link.X * 100f, -link.Y * 100f);
                canvas.RotateDegrees(-(link.Rotation + pose.Angle(link.Name)));
            }
            _art.Draw(canvas, part.Sprite, 0f, 0f);
            canvas.Restore();
        }
    }

    /// <summary>
    /// Hiding a part also hides whatever hangs from it, because the search goes on up to the root.
    /// </summary>
    private bool IsHidden(Part part, Pose pose)
    {
        for (var p = part; ; p = _byName[p.Parent])
        {
            if (pose.Hides(p.Name))
            {
                return true;
            }
            if (p.Parent.Length == 0)
            {
                return false;
            }
        }
    }

    private List<Part> Chain(Part part)
    {
        var chain = new List<Part>();
        for (var p = part; ; p = _byName[p.Parent])
        {
            chain.Add(p);
            if (p.Parent.Length == 0)
            {
                break;
            }
        }
        // Collected from the part upwards, but a parent's transform has to be applied before its
        // child's.
        chain.Reverse();
        return chain;
    }
}

/// <summary>A puppet's pose: extra rotation in degrees per part (counter-clockwise) and the parts left out.</summary>
internal sealed class Pose
{
    private readonly Dictionary<string, float> _angles = [];
    private readonly HashSet<string> _hidden = [];

    public static Pose Rest => new();

    public float Angle(string part) => _angles.GetValueOrDefault(part);

    public bool Hides(string part) => _hidden.Contains(part);

    public Pose Turn(string part, float degrees)
    {
        // Repeated turns add up: 10 and then 5 degrees give 15. The pose itself is changed, so
        // callers may ignore the return value.
        _angles[part] = _angles.GetValueOrDefault(part) + degrees;
        return this;
    }

    public Pose Hide(params string[] parts)
    {
        _hidden.UnionWith(parts);
        return this;
    }
}
