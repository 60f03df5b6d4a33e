/*
 * Reads a content folder and builds a list of mutations, each pairing a description and a target
 * path with an action that damages a directory given to it later. Build drives everything: JSON
 * edits come first, then shared GUIDs, media attacks by file extension, and finally changes to the
 * folder. Building the list leaves the content folder untouched; files change when an action runs.
 * One seeded Random is passed through the generators, so the order of files and draws is part of
 * the result.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace HostileContent;

/// <summary>
/// The corpus: mutations of the shipped content, the same for the same seed. JSON documents get a few edits each at
/// random places (a key deleted, renamed or written twice, a value of the wrong kind or at an edge, the file cut or
/// emptied); media get the attacks a downloaded mod could carry (a PNG or clip header claiming a huge size, an SVG
/// nested ten thousand deep or reaching for files and the network, cut or garbage files); and the folder itself
/// gets missing files, pipes, links out of it and a loop of links.
/// </summary>
internal static class Catalog
{
    /// <summary>
    /// An upper limit: a draw that does not suit the chosen value can produce no mutation.
    /// </summary>
    private const int EditsPerDocument = 4;

    private static readonly JsonDocumentOptions _read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] _strings = ["", "Nope", "../../../../etc/passwd", "file:///etc/passwd", "http://127.0.0.1:9/x"];

    /// <summary>
    /// 1e39 is beyond the range of a float, 2147483648 is one more than the largest int, and 0.5
    /// has no exact integer form.
    /// </summary>
    private static readonly double[] _numbers = [0, -1, 0.5, 1e39, -1e39, 2147483648];

    public static List<Mutation> Build(string content, int seed)
    {
        var random = new Random(seed);
        var mutations = new List<Mutation>();
        // The file system promises no order, so the paths are sorted ordinally before any random
        // draw; otherwise one seed could give different corpora on two machines. Forward slashes
        // keep the later path comparisons the same on each platform.
        var files = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var file in files.Where(f => f.EndsWith(".json", StringComparison.Ordinal)))
        {
            mutations.AddRange(JsonEdits(file, File.ReadAllText(Path.Combine(content, file)), random));
        }
        mutations.AddRange(Identities(content));
        foreach (var file in files)
        {
            // The draw for an SVG stands before the folder test, so it is spent on each SVG,
            // including those under Loading that are taken regardless. Swapping the two conditions
            // would shift the later draws for the same seed. About one in four of the other SVGs
            // is attacked.
            mutations.AddRange(Path.GetExtension(file) switch
            {
                ".svg" when random.Next(4) == 0 || file.Contains("/Loading/", StringComparison.Ordinal) => SvgAttacks(file, random),
                ".png" => PngAttacks(file),
                ".ttf" => Cut(file, File.ReadAllBytes(Path.Combine(content, file))),
                ".ogg" => Cut(file, File.ReadAllBytes(Path.Combine(content, file))),
                ".webp" => WebPAttacks(file, File.ReadAllBytes(Path.Combine(content, file))),
                _ => [],
            });
        }
        mutations.AddRange(FolderAttacks(files));
        return mutations;
    }

    /// <summary>A few edits of one document, each at a random place of it.</summary>
    private static IEnumerable<Mutation> JsonEdits(string file, string text, Random random)
    {
        // The cut and the emptied versions come before parsing, so a document that cannot be
        // parsed still gets both.
        yield return Write(file, "cut in half", text[..(text.Length / 2)]);
        yield return Write(file, "emptied", string.Empty);
        // Declared outside the try because C# does not allow a yield return inside a try block
        // that has a catch clause.
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: _read);
        }
        catch (JsonException)
        {
            yield break;
        }
        // A document holding just the literal null parses to a null node and has nothing to edit.
        if (root is null)
        {
            yield break;
        }
        var slots = Slots(root, "$").ToList();
        if (slots.Count == 0)
        {
            yield break;
        }
        for (int i = 0; i < EditsPerDocument; i++)
        {
            var (parent, key, index, path) = slots[random.Next(slots.Count)];
            // Each edit starts from a fresh copy, so edits do not add up. The chosen slot belongs
            // to the original tree and is looked up again in the copy by its path.
            var copy = JsonNode.Parse(root.ToJsonString())!;
            var slot = Find(copy, path);
            if (slot is null)
            {
                continue;
            }
            var value = key is not null ? ((JsonObject)slot.Value.Parent)[key] : ((JsonArray)slot.Value.Parent)[index];
            // Guards decide whether a draw fits the value; one that does not falls through to the
            // default. A 4 drawn for a number, for example, duplicates the item if it sits in an
            // array and yields nothing if it is an object's property.
            switch (random.Next(6))
            {
                case 0:
                    Remove(slot.Value.Parent, key, index);
                    yield return Write(file, $"{path}: deleted", copy.ToJsonString());
                    break;
                case 1 when key is not null:
                    var obj = (JsonObject)slot.Value.Parent;
                    var moved = obj[key];
                    // A JsonNode can have one parent at a time, so the value is detached before it
                    // is attached under the new key. The property also moves to the end of its
                    // object.
                    obj.Remove(key);
                    obj[key + "x"] = moved;
                    yield return Write(file, $"{path}: key misspelt", copy.ToJsonString());
                    break;
                case 2:
                    Set(slot.Value.Parent, key, index, WrongKind(value));
                    yield return Write(file, $"{path}: a value of the wrong kind", copy.ToJsonString());
                    break;
                case 3 when value is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
                    double number = _numbers[random.Next(_numbers.Length)];
                    // The round-trip format with the invariant culture writes a decimal point
                    // whatever the machine's locale, which keeps the number valid JSON.
                    yield return Write(file, $"{path}: set to {number}", Replace(copy, slot.Value.Parent, key, index, number.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case 3 or 4 when value is JsonValue s && s.GetValueKind() == JsonValueKind.String:
                    string str = _strings[random.Next(_strings.Length)];
                    Set(slot.Value.Parent, key, index, JsonValue.Create(str));
                    yield return Write(file, $"{path}: set to \"{str}\"", copy.ToJsonString());
                    break;
                case 5 when key is not null:
                    // A null raw value asks Replace for the doubled key; the index is not used in
                    // that mode.
                    yield return Write(file, $"{path}: key written twice", Replace(copy, slot.Value.Parent, key, -1, null));
                    break;
                default:
                    if (slot.Value.Parent is JsonArray array && array.Count > 0)
                    {
                        // The clone is needed because the original item already belongs to this
                        // array and cannot be added a second time.
                        array.Add(array[index]?.DeepClone());
                        yield return Write(file, $"{path}: item written twice", copy.ToJsonString());
                    }
                    break;
            }
        }
    }

    /// <summary>Two worlds or levels sharing one GUID, and one without: they key the stored progress.</summary>
    private static IEnumerable<Mutation> Identities(string content)
    {
        var records = Directory.EnumerateFiles(content, "*.asset.json", SearchOption.AllDirectories)
            .Select(f => (File: Path.GetRelativePath(content, f).Replace('\\', '/'), Text: File.ReadAllText(f)))
            .Where(r => r.Text.Contains("\"_guid\"", StringComparison.Ordinal))
            .Order()
            .ToList();
        // Sharing a GUID takes two records; with fewer, neither of these mutations is produced.
        if (records.Count < 2)
        {
            yield break;
        }
        // Expects "_guid" to be a string at the root of the document; a record that has it
        // elsewhere makes this throw.
        string Guid(string text) => JsonNode.Parse(text, documentOptions: _read)!["_guid"]!.GetValue<string>();
        var (first, second) = (records[0], records[^1]);
        // Works on the text and not on the parsed tree, so comments and layout survive. Each
        // occurrence of the old GUID in the file is replaced, not just the one under "_guid".
        yield return Write(second.File, $"$._guid: the GUID of {first.File}", second.Text.Replace(Guid(second.Text), Guid(first.Text), StringComparison.Ordinal));
        yield return Write(first.File, "$._guid: emptied", first.Text.Replace(Guid(first.Text), "", StringComparison.Ordinal));
    }

    private static IEnumerable<Mutation> SvgAttacks(string file, Random random)
    {
        const string open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="64" height="64">""";
        var deep = new StringBuilder(open);
        // Inserting at the current length acts as a repeated append. The second deep.Length is
        // evaluated after the rectangle has been appended, so the closing tags land behind it and
        // the 10,000 groups balance.
        deep.Insert(deep.Length, "<g>", 10_000).Append("<rect width=\"1\" height=\"1\"/>").Insert(deep.Length, "</g>", 10_000).Append("</svg>");
        yield return Write(file, "nested 10,000 groups deep", deep.ToString());
        string[] reaches =
        [
            """<image href="file:///etc/passwd" width="64" height="64"/>""",
            """<image xlink:href="http://127.0.0.1:9/x.png" width="64" height="64"/>""",
            """<image href="../../../../../../etc/passwd" width="64" height="64"/>""",
            """<rect width="64" height="64" style="fill:url(https://example.org/p.svg#g)"/>""",
        ];
        // Uses one of the four references per file, which costs one draw from the shared Random.
        string reach = reaches[random.Next(reaches.Length)];
        yield return Write(file, "reaches outside: " + reach, open + reach + "</svg>");
        // The document type must come before the root element, so it is placed in front of the
        // opening tag.
        yield return Write(file, "an entity read from /etc/passwd",
            """<!DOCTYPE svg [<!ENTITY x SYSTEM "file:///etc/passwd">]>""" + open + "<text>&x;</text></svg>");
        yield return Write(file, "claims a billion units a side", """<svg xmlns="http://www.w3.org/2000/svg" width="1000000000" height="1000000000"><rect width="9" height="9"/></svg>""");
        yield return Write(file, "garbage", "\u0000\u0001not an svg at all");
    }

    private static IEnumerable<Mutation> PngAttacks(string file)
    {
        // The image is well formed apart from its size claim, so a reader gets as far as the
        // dimensions before anything looks wrong.
        yield return new Mutation($"{file}: a header claiming 60000x60000", file, dir => File.WriteAllBytes(Path.Combine(dir, file), PngClaiming(60000, 60000)));
        yield return new Mutation($"{file}: cut in half", file, dir => CutFile(Path.Combine(dir, file)));
        yield return Write(file, "garbage", "not a png at all");
    }

    private static IEnumerable<Mutation> WebPAttacks(string file, byte[] bytes)
    {
        // A WebP file without an extended header has no canvas field to alter and gets just the
        // two mutations from Cut.
        int vp8x = IndexOf(bytes, "VP8X"u8);
        if (vp8x >= 0)
        {
            // Changes a copy, because the untouched bytes are handed to Cut below.
            var huge = bytes.ToArray();
            // The canvas is 24-bit width and height minus one, after 4 bytes of flags.
            huge[vp8x + 12] = huge[vp8x + 13] = huge[vp8x + 14] = 0xFF;
            // Counted from the tag: 4 bytes of name, 4 of chunk length and 4 of flags put the
            // width at 12 to 14 and the height at 15 to 17. Three 0xFF bytes make 16777215, and
            // the stored value is one less than the real one, hence 16777216.
            huge[vp8x + 15] = huge[vp8x + 16] = huge[vp8x + 17] = 0xFF;
            yield return new Mutation($"{file}: a canvas claiming 16777216x16777216", file, dir => File.WriteAllBytes(Path.Combine(dir, file), huge));
        }
        foreach (var m in Cut(file, bytes))
        {
            yield return m;
        }
    }

    private static IEnumerable<Mutation> Cut(string file, byte[] bytes)
    {
        yield return new Mutation($"{file}: cut in half", file, dir => CutFile(Path.Combine(dir, file)));
        yield return new Mutation($"{file}: its second half overwritten", file, dir =>
        {
            var broken = bytes.ToArray();
            // Seeded with the file's length, so the noise is the same on each run and takes no
            // draw from the shared Random. The first half stays intact, which keeps the file's
            // leading header recognisable.
            new Random(bytes.Length).NextBytes(broken.AsSpan(broken.Length / 2));
            File.WriteAllBytes(Path.Combine(dir, file), broken);
        });
    }

    private static IEnumerable<Mutation> FolderAttacks(List<string> files)
    {
        string[] removable =
        [
            "project.json", "Scenes/BootstrapScene.scene.json", "Scenes/ManagerScene.scene.json", "Audio/SoundBank.json",
            "Resources/Vesperin_GameConfig.asset.json", "Input/PlayerInputActions.inputactions.json",
            "Templates/Managers/MainMenuManager.template.json", "Data/LevelDataDatabase.asset.json", "Fonts/Quicksand-Bold.ttf",
            "Art/Loading/Spinner.svg", "Scenes/Levels/TheRehearsal.scene.json", "Audio/Music_Menu.ogg",
        ];
        // Names that the content does not have are skipped, so no mutation is listed for a file
        // that was never there.
        foreach (var file in removable.Where(files.Contains))
        {
            yield return new Mutation($"{file}: deleted", file, dir => File.Delete(Path.Combine(dir, file)));
        }
        foreach (var file in new[] { "Audio/SoundBank.json", "Scenes/ManagerScene.scene.json", "Art/Loading/Spinner.svg", "Video/Intro.webp" }.Where(files.Contains))
        {
            yield return new Mutation($"{file}: replaced by a pipe", file, dir =>
            {
                string path = Path.Combine(dir, file);
                // The path must be free before mkfifo runs, since it refuses an existing name.
                // Opening a pipe that has no writer normally blocks, so this shows whether a
                // reader can hang.
                File.Delete(path);
                MakeFifo(path);
            });
        }
        foreach (var file in new[] { "Resources/Vesperin_GameConfig.asset.json", "Art/UI/Card.svg", "Fonts/Quicksand-Bold.ttf" }.Where(files.Contains))
        {
            yield return new Mutation($"{file}: a link to /etc/passwd", file, dir =>
            {
                string path = Path.Combine(dir, file);
                // Creating a link fails if the name is taken, so the real file goes first.
                File.Delete(path);
                File.CreateSymbolicLink(path, "/etc/passwd");
            });
        }
        // Anything that walks folders through links finds Art/Loop/Art/Loop and so on without end.
        // The Art folder must exist when the action runs.
        yield return new Mutation("Art/Loop: a folder linking to the content itself", "Art/Loop", dir => Directory.CreateSymbolicLink(Path.Combine(dir, "Art", "Loop"), dir));
        yield return new Mutation("Data: a link to a folder outside", "Data", dir =>
        {
            // The data moves to a sibling of the directory, named with "-outside", so it lies
            // beyond the content root but can still be reached through the link. That sibling name
            // must be free, or the move throws.
            string outside = dir + "-outside";
            Directory.Move(Path.Combine(dir, "Data"), outside);
            Directory.CreateSymbolicLink(Path.Combine(dir, "Data"), outside);
        });
        yield return new Mutation("the whole folder emptied", ".", dir =>
        {
            // Removes the entries one by one so that the directory itself remains, present but
            // empty.
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir))
            {
                if (Directory.Exists(entry))
                {
                    Directory.Delete(entry, recursive: true);
                }
                else
                {
                    File.Delete(entry);
                }
            }
        });
    }

    /// <summary>
    /// The text is worked out when the mutation is built and captured by the action, which
    /// overwrites the whole file with it.
    /// </summary>
    private static Mutation Write(string file, string what, string text) =>
        new($"{file} {what}", file, dir => File.WriteAllText(Path.Combine(dir, file), text));

    private static void CutFile(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The half is rounded down: seven bytes leave three, and a single byte leaves an empty
        // file.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
    }

    /// <summary>Every property and array item below <paramref name="node"/>, with its JSON path.</summary>
    private static IEnumerable<(JsonNode Parent, string? Key, int Index, string Path)> Slots(JsonNode node, string path)
    {
        // Walks depth first and gives a parent before its children: {"a":[5]} yields "$.a" and
        // then "$.a[0]". Object entries carry a key and index -1, array entries a null key and
        // their position. Null values are listed but not entered.
        if (node is JsonObject obj)
        {
            foreach (var (key, value) in obj)
            {
                string at = path + "." + key;
                yield return (obj, key, -1, at);
                if (value is not null)
                {
                    foreach (var inner in Slots(value, at))
                    {
                        yield return inner;
                    }
                }
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = 0; i < array.Count; i++)
            {
                string at = $"{path}[{i}]";
                yield return (array, null, i, at);
                if (array[i] is { } item)
                {
                    foreach (var inner in Slots(item, at))
                    {
                        yield return inner;
                    }
                }
            }
        }
    }

    /// <summary>
    /// The cast to a nullable tuple makes a missing path come back as null; without it
    /// FirstOrDefault would return a tuple of defaults that looks like a match.
    /// </summary>
    private static (JsonNode Parent, string? Key, int Index)? Find(JsonNode root, string path) =>
        Slots(root, "$").Where(s => s.Path == path).Select(s => ((JsonNode, string?, int)?)(s.Parent, s.Key, s.Index)).FirstOrDefault();

    /// <summary>
    /// A non-null key means the parent is an object; otherwise the parent is an array and the index
    /// counts. Set follows the same rule, and both casts rely on it.
    /// </summary>
    private static void Remove(JsonNode parent, string? key, int index)
    {
        if (key is not null)
        {
            ((JsonObject)parent).Remove(key);
        }
        else
        {
            ((JsonArray)parent).RemoveAt(index);
        }
    }

    private static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is not null)
        {
            ((JsonObject)parent)[key] = value;
        }
        else
        {
            ((JsonArray)parent)[index] = value;
        }
    }

    /// <summary>
    /// The document's text with one value written as raw JSON (numbers no JSON writer emits, like 1e39), or, when
    /// <paramref name="raw"/> is null, with the key <paramref name="key"/> written twice.
    /// </summary>
    private static string Replace(JsonNode root, JsonNode parent, string? key, int index, string? raw)
    {
        // The quotes are part of the marker, so replacing it removes them too and the raw text
        // stands as a bare token: {"n":"__hostile_marker__"} becomes {"n":1E+39}.
        const string marker = "\"__hostile_marker__\"";
        if (raw is null)
        {
            var obj = (JsonObject)parent;
            var value = obj[key!];
            string json = value?.ToJsonString() ?? "null";
            // A JsonObject cannot hold one key twice, so a placeholder property takes its place
            // and is expanded in the text: {"n":5} turns into {"__hostile_marker__":0} and then
            // {"n":5,"n":5}. The value is serialized before the removal, and the search for ":0"
            // relies on ToJsonString writing no spaces.
            obj.Remove(key!);
            obj["__hostile_marker__"] = 0;
            return root.ToJsonString().Replace(marker + ":0", $"{JsonSerializer.Serialize(key)}:{json},{JsonSerializer.Serialize(key)}:{json}", StringComparison.Ordinal);
        }
        Set(parent, key, index, JsonValue.Create("__hostile_marker__"));
        return root.ToJsonString().Replace(marker, raw, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives a value whose JSON kind differs from the one passed in. Booleans reach the plain
    /// JsonValue arm and become "yes"; a JSON null arrives as a null node and becomes 1.
    /// </summary>
    private static JsonNode? WrongKind(JsonNode? value) => value switch
    {
        JsonObject => new JsonArray(1, 2),
        JsonArray => new JsonObject { ["x"] = 1 },
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(12345),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("twelve"),
        JsonValue => JsonValue.Create("yes"),
        _ => JsonValue.Create(1),
    };

    private static byte[] PngClaiming(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take the first eight bytes, big-endian, followed by bit depth 8 and
        // colour type 6, which is RGBA. The three bytes left at zero choose the standard
        // compression and filter methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        var rows = new MemoryStream();
        // The compressor must be closed before the rows are read, because closing it writes the
        // last block and the checksum.
        using (var z = new System.IO.Compression.ZLibStream(rows, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            // Supplies 4096 bytes, less than one row of 240,001, while the claimed 60000x60000
            // RGBA image would need about 14.4 GB once decoded. A reader that allocates from the
            // header alone is caught out.
            z.Write(new byte[4096]);
        }
        Chunk(png, "IDAT", rows.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, whereas the checksum below covers the type and the
        // data. An empty IEND chunk therefore has length 0 but still a real checksum.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32([.. typeBytes, .. data]));
        s.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        // Computes the standard CRC-32 bit by bit, lowest bit first, with the register inverted at
        // the start and the end. For the four bytes of "IEND" it gives 0xAE426082. A wrong result
        // could get the chunk rejected before its size claim is looked at.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what) => bytes.AsSpan().IndexOf(what);

    private static void MakeFifo(string path)
    {
        // Runs the system's mkfifo command, which must be on the path. Passing the name through
        // ArgumentList keeps it a single argument even if it contains spaces.
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        // Waits so that the pipe is in place by the time the mutation's action returns.
        mkfifo.WaitForExit();
    }
}
