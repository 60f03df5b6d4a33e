/*
 * Turns one image file, plus optional JSON settings beside it, into a Sprite, reporting failures
 * by adding to the caller's error list and returning null. Load reads and parses the image, hands
 * the resulting source to its caller through a callback, then lets ReadSidecar overwrite the
 * default rect, pivot, scale and border by reference. ReadSidecar keeps going after a bad setting,
 * so one load can report several mistakes, and Floats vets its number arrays. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Text.Json;
using Stagehand.Content;
using Stagehand.Mathematics;

namespace Stagehand.Rendering;

/// <summary>
/// Loads sprites from SVG and PNG files. Settings that differ from the defaults (the whole image, pivot in the
/// centre, 100 pixels per unit, no border) live in a sidecar <c>name.sprite.json</c> beside the image:
/// <c>{"pivot": [0.5, 0], "pixelsPerUnit": 200, "border": [left, bottom, right, top], "rect": [x, y, w, h]}</c>,
/// in source pixels with the origin at the image's bottom-left.
/// </summary>
internal static class SpriteLoader
{
    public const string SidecarExtension = ".sprite.json";

    public static Sprite? Load(ContentStore content, string file, string assetPath, List<ContentError> errors, Action<SpriteSource> track)
    {
        if (ContentBytes.Read(content, file, errors) is not { } data)
        {
            return null;
        }
        string name = Path.GetFileName(assetPath);
        string? problem;
        // The extension of the file, in any letter case, picks the parser; everything but .svg
        // goes to the bitmap decoder. The SVG parser also gets a callback for reading further
        // content by path.
        SpriteSource? source = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)
            ? SvgSpriteSource.Parse(name, data, file, path => ContentBytes.Read(content, path), out problem)
            : BitmapSpriteSource.Decode(name, data, out problem);
        if (source is null)
        {
            errors.Add(new ContentError(file, "$", problem ?? "cannot be drawn"));
            return null;
        }
        // Handed over before the sidecar is read, so a source whose settings are then refused is
        // still tracked: RenderSystem collects these and disposes them with itself.
        track(source);
        var rect = new Rect(0f, 0f, source.Width, source.Height);
        var pivot = new Vector2(0.5f, 0.5f);
        float pixelsPerUnit = 100f;
        var border = Vector4.Zero;
        string sidecar = assetPath + SidecarExtension;
        if (content.Exists(sidecar))
        {
            // The list may already hold errors from earlier work, so only growth during this call
            // counts as a failed sidecar.
            int before = errors.Count;
            ReadSidecar(content, sidecar, source, ref rect, ref pivot, ref pixelsPerUnit, ref border, errors);
            if (errors.Count > before)
            {
                return null;
            }
        }
        return new Sprite(source, name, assetPath, rect, pivot, pixelsPerUnit, border);
    }

    private static void ReadSidecar(ContentStore content, string file, SpriteSource source, ref Rect rect, ref Vector2 pivot,
        ref float pixelsPerUnit, ref Vector4 border, List<ContentError> errors)
    {
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return;
        }
        if (json.RootElement.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file, "$", "sprite settings are an object"));
            return;
        }
        foreach (var prop in json.RootElement.EnumerateObject())
        {
            string path = "$." + prop.Name;
            // Order matters: the guarded cases accept well-formed values, and a known key whose
            // guard fails falls to its unguarded case below, which reports the expected form.
            switch (prop.Name)
            {
                case "pivot" when Floats(prop.Value, 2) is { } p:
                    pivot = new Vector2(p[0], p[1]);
                    break;
                case "pixelsPerUnit" when prop.Value.ValueKind == JsonValueKind.Number && prop.Value.GetSingle() is > 0f and < float.PositiveInfinity:
                    pixelsPerUnit = prop.Value.GetSingle();
                    break;
                case "border" when Floats(prop.Value, 4) is { } b && b.All(v => v >= 0f):
                    border = new Vector4(b[0], b[1], b[2], b[3]);
                    break;
                case "rect" when Floats(prop.Value, 4) is { } r:
                    // Touching the edge is allowed: in an image 100 wide, x 60 with width 40
                    // passes and width 41 is refused.
                    if (r[2] <= 0f || r[3] <= 0f || r[0] < 0f || r[1] < 0f || r[0] + r[2] > source.Width || r[1] + r[3] > source.Height)
                    {
                        errors.Add(new ContentError(file, path, $"the rect must lie inside the {source.Width}x{source.Height} image and have a size"));
                        break;
                    }
                    rect = new Rect(r[0], r[1], r[2], r[3]);
                    break;
                case "pivot":
                    errors.Add(new ContentError(file, path, "expected [x, y] as fractions of the sprite"));
                    break;
                case "pixelsPerUnit":
                    errors.Add(new ContentError(file, path, "expected a number above 0"));
                    break;
                case "border":
                    errors.Add(new ContentError(file, path, "expected [left, bottom, right, top] in pixels, none below 0"));
                    break;
                case "rect":
                    errors.Add(new ContentError(file, path, "expected [x, y, width, height] in pixels"));
                    break;
                default:
                    errors.Add(new ContentError(file, path, $"unknown key '{prop.Name}' in sprite settings (pivot, pixelsPerUnit, border, rect)"));
                    break;
            }
        }
        // Checked after the loop because rect and border may come in either order, and the border
        // must fit the final rect. Left 6 plus right 5 is refused on a sprite 10 wide; 5 plus 5
        // passes, leaving no middle.
        if (border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            errors.Add(new ContentError(file, "$.border", "the border is wider or taller than the sprite"));
        }
    }

    /// <summary>
    /// Returns null unless the value is an array of exactly count finite numbers, which makes the
    /// caller's case guard fail.
    /// </summary>
    private static float[]? Floats(JsonElement json, int count)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            return null;
        }
        var result = new float[count];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A number too large for a float arrives as infinity, which no pivot, border or rect can be.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
            {
                return null;
            }
            result[i++] = item.GetSingle();
        }
        return result;
    }
}
