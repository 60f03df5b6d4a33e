using SkiaSharp;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// A TTF or OTF font from the game's own content, so text never depends on the fonts the player has installed.
/// Bold and italic faces are taken from files beside it named by replacing "-Regular" with "-Bold", "-Italic"
/// and "-BoldItalic" (or by adding those to the name); a missing face is made from the regular one.
/// </summary>
public sealed class Font : IAsset, IDisposable
{
    private Font(string name, string assetPath, SKTypeface regular, SKTypeface? bold, SKTypeface? italic, SKTypeface? boldItalic)
    {
        Name = name;
        AssetPath = assetPath;
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    public string Name { get; }

    public string AssetPath { get; }

    public bool HasBoldFace => Bold is not null;

    public bool HasItalicFace => Italic is not null;

    internal SKTypeface Regular { get; }

    internal SKTypeface? Bold { get; }

    internal SKTypeface? Italic { get; }

    internal SKTypeface? BoldItalic { get; }

    /// <summary>A Skia font for one style and size; bold or slant is synthesised when the face is missing.</summary>
    internal SKFont Make(bool bold, bool italic, float size)
    {
        var face = (bold, italic) switch
        {
            (true, true) => BoldItalic,
            (true, false) => Bold,
            (false, true) => Italic,
            _ => Regular,
        };
        var font = new SKFont(face ?? (bold ? Bold : null) ?? Regular, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.Slight,
        };
        if (bold && (face ?? Bold) is null)
        {
            font.Embolden = true;
        }
        if (italic && face is null)
        {
            font.SkewX = -0.2f;
        }
        return font;
    }

    internal static Font? Load(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        var regular = ReadFace(content, file, errors, required: true);
        if (regular is null)
        {
            return null;
        }
        string ext = Path.GetExtension(file);
        string stem = assetPath.EndsWith("-Regular", StringComparison.Ordinal) ? assetPath[..^"-Regular".Length] : assetPath;
        return new Font(Path.GetFileName(assetPath), assetPath, regular,
            ReadFace(content, stem + "-Bold" + ext, errors, required: false),
            ReadFace(content, stem + "-Italic" + ext, errors, required: false),
            ReadFace(content, stem + "-BoldItalic" + ext, errors, required: false));
    }

    private static SKTypeface? ReadFace(ContentStore content, string file, List<ContentError> errors, bool required)
    {
        if (!required && !content.Exists(file) || ContentBytes.Read(content, file, errors) is not { } data)
        {
            return null;
        }
        if (FontFileCheck.Problem(data) is { } broken)
        {
            errors.Add(new ContentError(file, "$", broken));
            return null;
        }
        using var skData = SKData.CreateCopy(data);
        var face = SKTypeface.FromData(skData);
        if (face is null)
        {
            errors.Add(new ContentError(file, "$", "not a font Skia can read (TTF or OTF)"));
        }
        return face;
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold?.Dispose();
        Italic?.Dispose();
        BoldItalic?.Dispose();
    }

    public override string ToString() => $"Font '{Name}'";
}
