using System.Text;
using System.Xml;
using SkiaSharp;

namespace Stagehand.Rendering;

/// <summary>
/// Reads an SVG document as a stream, before the SVG library sees it, and writes it again keeping only what may be
/// drawn safely: content is data anyone can edit or download, so a document must never reach outside the content
/// or the machine. Refused: nesting deeper than <see cref="MaxDepth"/> (the library recurses and would overflow the
/// stack), references to anything but the document itself, data URIs and files of the content (never a file
/// elsewhere, never the network), style sheets imported or named by processing instructions, and images declaring
/// more than <see cref="SkiaPixels.MaxImageSide"/> pixels a side. A document type declaration is dropped (its
/// entities are never expanded), and files of the content that the document names are written into it as data
/// URIs, checked in the same way, so the library itself opens nothing.
/// </summary>
internal static class SvgSanitizer
{
    /// <summary>Far deeper than any drawing needs; a few thousand levels crash the library.</summary>
    public const int MaxDepth = 256;

    /// <summary>A document, its inlined files and data URIs included, beyond this size is refused.</summary>
    private const int MaxCharacters = 64 << 20;

    private const string SvgMime = "image/svg+xml";

    /// <summary>Reads a file of the content by its content path; null bytes with the reason when it cannot.</summary>
    public delegate (byte[]? Bytes, string? Problem) ReadContentFile(string contentPath);

    /// <param name="file">The document's content path: relative references are resolved from its folder.</param>
    /// <returns>The document to hand to the library, or null with <paramref name="problem"/> saying what was refused and where.</returns>
    public static byte[]? Sanitize(byte[] data, string file, ReadContentFile read, out string? problem)
    {
        var state = new State(read);
        var result = Rewrite(data, file, state, nesting: 0);
        problem = state.Problem;
        return result;
    }

    private sealed class State(ReadContentFile read)
    {
        public ReadContentFile Read { get; } = read;

        public string? Problem { get; set; }

        /// <summary>Documents being rewritten, outermost first, so one that names itself is a loop and not a crash.</summary>
        public List<string> Open { get; } = [];
    }

    private static byte[]? Rewrite(byte[] data, string file, State state, int nesting)
    {
        if (state.Open.Contains(file))
        {
            return Fail<byte[]>(state, $"{file} includes itself");
        }
        state.Open.Add(file);
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                MaxCharactersFromEntities = 0,
                MaxCharactersInDocument = MaxCharacters,
                IgnoreComments = true,
                IgnoreProcessingInstructions = false,
            };
            var output = new MemoryStream();
            using (var reader = XmlReader.Create(new MemoryStream(data, writable: false), settings))
            using (var writer = XmlWriter.Create(output, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = false }))
            {
                bool inStyle = false;
                while (reader.Read())
                {
                    if (nesting + reader.Depth > MaxDepth)
                    {
                        return Fail<byte[]>(state, $"the document nests deeper than {MaxDepth} levels (line {LineOf(reader)})");
                    }
                    switch (reader.NodeType)
                    {
                        case XmlNodeType.Element:
                            if (!CopyElement(reader, writer, file, state, nesting))
                            {
                                return null;
                            }
                            inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                            break;
                        case XmlNodeType.EndElement:
                            writer.WriteFullEndElement();
                            inStyle = false;
                            break;
                        case XmlNodeType.Text:
                        case XmlNodeType.CDATA:
                            if (inStyle && !CheckStyle(reader.Value, state, LineOf(reader)))
                            {
                                return null;
                            }
                            if (reader.NodeType == XmlNodeType.CDATA)
                            {
                                writer.WriteCData(reader.Value);
                            }
                            else
                            {
                                writer.WriteString(reader.Value);
                            }
                            break;
                        case XmlNodeType.Whitespace:
                        case XmlNodeType.SignificantWhitespace:
                            writer.WriteWhitespace(reader.Value);
                            break;
                        case XmlNodeType.ProcessingInstruction:
                            // An xml-stylesheet would make the library fetch a style sheet.
                            return Fail<byte[]>(state, $"processing instruction <?{reader.Name}?> is not allowed (line {LineOf(reader)})");
                        case XmlNodeType.EntityReference:
                            return Fail<byte[]>(state, $"entity &{reader.Name}; is not allowed (line {LineOf(reader)})");
                    }
                }
            }
            return output.ToArray();
        }
        catch (XmlException e)
        {
            return Fail<byte[]>(state, $"not a readable SVG document: {e.Message}");
        }
        finally
        {
            state.Open.RemoveAt(state.Open.Count - 1);
        }
    }

    private static bool CopyElement(XmlReader reader, XmlWriter writer, string file, State state, int nesting)
    {
        int line = LineOf(reader);
        bool empty = reader.IsEmptyElement;
        writer.WriteStartElement(reader.Prefix, reader.LocalName, reader.NamespaceURI);
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                string value = reader.Value;
                string name = reader.LocalName;
                if (reader.Prefix == "xml" && name == "base")
                {
                    return Fail<string>(state, $"xml:base is not supported (line {line})") is not null;
                }
                if (name is "href" or "src")
                {
                    var rewritten = Reference(value, file, state, nesting, line);
                    if (rewritten is null)
                    {
                        return false;
                    }
                    value = rewritten;
                }
                else if (name == "style" && !CheckStyle(value, state, line))
                {
                    return false;
                }
                else if (value.Contains("url(", StringComparison.OrdinalIgnoreCase) && !CheckUrls(value, state, line))
                {
                    return false;
                }
                writer.WriteAttributeString(reader.Prefix, name, reader.NamespaceURI, value);
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        if (empty)
        {
            writer.WriteEndElement();
        }
        return true;
    }

    /// <summary>
    /// What an href becomes: itself for a reference into the document or a checked data URI, a data URI of the file
    /// for a file of the content, null (refused) for anything else.
    /// </summary>
    private static string? Reference(string value, string file, State state, int nesting, int line)
    {
        string reference = value.Trim();
        if (reference.Length == 0 || reference.StartsWith('#'))
        {
            return value;
        }
        if (reference.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            return CheckDataUri(reference, file, state, nesting, line);
        }
        if (Uri.TryCreate(reference, UriKind.Absolute, out var absolute) && absolute.Scheme.Length > 1 || reference.StartsWith('/') || reference.StartsWith('\\'))
        {
            return Fail<string>(state, $"'{Shorten(reference)}' is outside the content (line {line}): an SVG may use only data: URIs and files of the content");
        }
        // A file beside the document, or below or above it inside the content: it goes into the document itself.
        string path = reference;
        int cut = path.IndexOfAny(['#', '?']);
        string fragment = cut >= 0 && path[cut] == '#' ? path[cut..] : string.Empty;
        if (cut >= 0)
        {
            path = path[..cut];
        }
        string? contentPath = Combine(file, Uri.UnescapeDataString(path));
        if (contentPath is null)
        {
            return Fail<string>(state, $"'{Shorten(reference)}' leaves the content folder (line {line})");
        }
        var (bytes, problem) = state.Read(contentPath);
        if (bytes is null)
        {
            return Fail<string>(state, $"'{Shorten(reference)}' (line {line}): {problem ?? "cannot be read"}");
        }
        string mime = MimeOf(contentPath);
        var checkedBytes = CheckEmbedded(bytes, mime, contentPath, state, nesting, line);
        return checkedBytes is null ? null : $"data:{mime};base64,{Convert.ToBase64String(checkedBytes)}{fragment}";
    }

    private static string? CheckDataUri(string uri, string file, State state, int nesting, int line)
    {
        int comma = uri.IndexOf(',');
        if (comma < 0)
        {
            return Fail<string>(state, $"a data: URI without data (line {line})");
        }
        string header = uri[5..comma];
        bool base64 = header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase);
        string mime = (base64 ? header[..^7] : header).Split(';')[0].Trim().ToLowerInvariant();
        byte[] bytes;
        try
        {
            bytes = base64 ? Convert.FromBase64String(uri[(comma + 1)..]) : Encoding.UTF8.GetBytes(Uri.UnescapeDataString(uri[(comma + 1)..]));
        }
        catch (FormatException)
        {
            return Fail<string>(state, $"a data: URI whose data is not valid base64 (line {line})");
        }
        // Named by its depth: a data: URI cannot name itself, so only files are ever taken for a loop.
        var checkedBytes = CheckEmbedded(bytes, mime, $"{file} (a data: URI, {nesting + 1} deep)", state, nesting, line);
        return checkedBytes is null ? null : $"data:{mime};base64,{Convert.ToBase64String(checkedBytes)}";
    }

    /// <summary>An image inside the document: an SVG is rewritten by the same rules; any other image must have a sane size.</summary>
    private static byte[]? CheckEmbedded(byte[] bytes, string mime, string what, State state, int nesting, int line)
    {
        if (mime == SvgMime)
        {
            return Rewrite(bytes, what, state, nesting + 1);
        }
        using var codec = SKCodec.Create(new MemoryStream(bytes, writable: false), out _);
        if (codec is null)
        {
            return Fail<byte[]>(state, $"{what} (line {line}) is not an image that can be drawn");
        }
        if (SkiaPixels.SizeProblem(codec.Info.Width, codec.Info.Height) is { } tooLarge)
        {
            return Fail<byte[]>(state, $"{what} (line {line}): {tooLarge}");
        }
        return bytes;
    }

    /// <summary>Style text may name nothing outside the document: no imported sheets, and url() only to its own elements.</summary>
    private static bool CheckStyle(string style, State state, int line)
    {
        if (style.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            Fail<string>(state, $"@import in a style is not allowed (line {line})");
            return false;
        }
        return CheckUrls(style, state, line);
    }

    private static bool CheckUrls(string text, State state, int line)
    {
        int at = 0;
        while ((at = text.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            int end = text.IndexOf(')', at);
            string inside = (end < 0 ? text[(at + 4)..] : text[(at + 4)..end]).Trim().Trim('"', '\'').Trim();
            if (!inside.StartsWith('#'))
            {
                Fail<string>(state, $"url({Shorten(inside)}) names something outside the document (line {line}): only url(#id) is allowed");
                return false;
            }
            at += 4;
        }
        return true;
    }

    /// <summary>The content path of <paramref name="relative"/> seen from <paramref name="file"/>'s folder; null when it climbs out.</summary>
    private static string? Combine(string file, string relative)
    {
        var parts = new List<string>(file.Split('/')[..^1]);
        foreach (var part in relative.Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".")
            {
                continue;
            }
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }

    private static string MimeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".svg" => SvgMime,
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".webp" => "image/webp",
        ".gif" => "image/gif",
        _ => "application/octet-stream",
    };

    private static int LineOf(XmlReader reader) => reader is IXmlLineInfo info ? info.LineNumber : 0;

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    private static T? Fail<T>(State state, string problem) where T : class
    {
        state.Problem ??= problem;
        return null;
    }
}
