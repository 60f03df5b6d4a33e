using System.Text.Json;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Stagehand.Storage;

namespace Stagehand.Content;

/// <summary>
/// The authored game under one root folder: typed loading with a cache (one instance per file per runtime),
/// scene documents, templates, data assets, and the validation of everything.
/// Content paths are relative to the root, use '/', and may not leave the root.
/// </summary>
public sealed class ContentStore
{
    public const string SceneExtension = ".scene.json";
    public const string TemplateExtension = ".template.json";
    public const string DataAssetExtension = ".asset.json";

    /// <summary>Far beyond any document of the game; a larger one is refused before it is read into memory.</summary>
    public const long MaxDocumentBytes = 64L << 20;

    private static readonly JsonDocumentOptions _jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _inProgress = new(StringComparer.Ordinal);
    private readonly List<string> _loadedDuringLoad = [];
    private readonly List<AssetKind> _kinds = [];
    private readonly List<(Type Type, Func<object, string?> Check)> _valueChecks = [];

    private readonly string _realRoot;

    internal ContentStore(string root)
    {
        Root = Path.GetFullPath(root);
        _realRoot = RealPath.Resolve(Root) ?? Root;
        RegisterAssetKind(new AssetKind(typeof(GameObject), [TemplateExtension], LoadTemplateFile));
        RegisterAssetKind(new AssetKind(typeof(DataAsset), [DataAssetExtension], LoadDataAssetFile));
        var errors = new List<ContentError>();
        Project = ReadProject(errors);
        ProjectErrors = errors;
        foreach (var e in errors)
        {
            Log.Error("Content", e.ToString());
        }
    }

    public string Root { get; }

    public ProjectSettings Project { get; }

    internal IReadOnlyList<ContentError> ProjectErrors { get; }

    public TypeRegistry Types { get; } = new();

    public IReadOnlyList<AssetKind> Kinds => _kinds;

    /// <summary>Adds a kind of asset; kinds registered later are tried first for the same type.</summary>
    public void RegisterAssetKind(AssetKind kind) => _kinds.Insert(0, kind);

    /// <summary>
    /// The content folder to use when none is given: <c>content/</c> beside the executable, else the nearest
    /// <c>content/</c> with a project.json above it (a build inside the repository).
    /// </summary>
    public static string FindDefaultRoot()
    {
        var besideExe = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(besideExe, "project.json")))
        {
            return besideExe;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json")))
            {
                return candidate;
            }
        }
        return besideExe;
    }

    /// <summary>The absolute path of a content path, or null when it would leave the root.</summary>
    public string? FullPath(string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0'))
        {
            return null;
        }
        foreach (var part in relative.Split('/'))
        {
            if (part is ".." or ".")
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!RealPath.IsInside(full, Root))
        {
            return null;
        }
        // A link inside the folder may lead anywhere: only where it really leads counts.
        var real = RealPath.Resolve(full);
        return real is not null && RealPath.IsInside(real, _realRoot) ? real : null;
    }

    /// <summary>
    /// Every file of the content, as content paths in order. Folders reached through links are not entered (their
    /// files are listed where they really are, and a loop of links cannot trap the walk); a link leading out of the
    /// content folder is a problem added to <paramref name="errors"/>.
    /// </summary>
    public IEnumerable<string> Files(List<ContentError> errors)
    {
        var files = new List<string>();
        var folders = new Stack<DirectoryInfo>();
        folders.Push(new DirectoryInfo(Root));
        while (folders.Count > 0)
        {
            IEnumerable<FileSystemInfo> entries;
            try
            {
                entries = folders.Pop().EnumerateFileSystemInfos().ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var entry in entries)
            {
                string relative = Path.GetRelativePath(Root, entry.FullName).Replace('\\', '/');
                bool isLink = entry.LinkTarget is not null;
                if (isLink && FullPath(relative) is null)
                {
                    errors.Add(new ContentError(relative, "$", $"a link to '{entry.LinkTarget}', which is outside the content folder (or a loop)"));
                    continue;
                }
                if (entry is DirectoryInfo folder)
                {
                    if (!isLink)
                    {
                        folders.Push(folder);
                    }
                    continue;
                }
                if (isLink && Directory.Exists(entry.FullName))
                {
                    continue;
                }
                files.Add(relative);
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public bool Exists(string relative) => FullPath(relative) is { } full && File.Exists(full);

    /// <summary>Reads and parses a JSON file of the content; problems go to <paramref name="errors"/>.</summary>
    public JsonDocument? ReadJson(string file, List<ContentError> errors)
    {
        var full = FullPath(file);
        if (full is null)
        {
            errors.Add(new ContentError(file, "$", "the path leaves the content folder"));
            return null;
        }
        if (!File.Exists(full))
        {
            errors.Add(new ContentError(file, "$", "file not found"));
            return null;
        }
        string text;
        try
        {
            // Only a regular file, never waiting: a pipe named like a document would hang the game.
            text = RegularFile.ReadAllText(full, MaxDocumentBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, "$", $"cannot be read: {e.Message}"));
            return null;
        }
        return ParseJson(text, file, errors);
    }

    /// <summary>
    /// Parses JSON text as content documents are written (comments and trailing commas allowed); a syntax error goes
    /// to <paramref name="errors"/> under <paramref name="file"/>, with its line.
    /// </summary>
    internal static JsonDocument? ParseJson(string text, string file, List<ContentError> errors)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text, _jsonOptions);
        }
        catch (JsonException e)
        {
            // The reader's own message ends with the place again, in its own counting: keep ours.
            string message = e.Message;
            int place = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (place < 0)
            {
                place = message.IndexOf(" Path:", StringComparison.Ordinal);
            }
            errors.Add(new ContentError(file, "$", $"not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}): {(place > 0 ? message[..place] : message)}"));
            return null;
        }
        int before = errors.Count;
        FindDuplicateKeys(json.RootElement, file, errors);
        if (errors.Count > before)
        {
            json.Dispose();
            return null;
        }
        return json;
    }

    /// <summary>
    /// A key written twice in one object: JSON readers disagree on which one counts, so the document says two things
    /// at once. Walked without recursion, so a deeply nested document cannot exhaust the stack.
    /// </summary>
    private static void FindDuplicateKeys(JsonElement root, string file, List<ContentError> errors)
    {
        var pending = new Stack<(JsonElement Element, string Path)>();
        pending.Push((root, "$"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            var (element, path) = pending.Pop();
            if (element.ValueKind == JsonValueKind.Object)
            {
                seen.Clear();
                foreach (var property in element.EnumerateObject())
                {
                    string at = path + "." + property.Name;
                    if (!seen.Add(property.Name))
                    {
                        errors.Add(new ContentError(file, at, $"the key '{property.Name}' is written twice in this object"));
                        continue;
                    }
                    pending.Push((property.Value, at));
                }
            }
            else if (element.ValueKind == JsonValueKind.Array)
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    pending.Push((item, $"{path}[{i++}]"));
                }
            }
        }
    }

    /// <summary>
    /// Adds a check that <see cref="ValidateAll"/> runs on every authored value of type <typeparamref name="T"/> it
    /// reads (a record inside a component or data asset): it returns the problem, or null. For names another system
    /// resolves only at run time (a sound bank's events), which a document alone cannot tell are wrong.
    /// </summary>
    public void AddValidationCheck<T>(Func<T, string?> check) where T : class =>
        _valueChecks.Add((typeof(T), value => value is T typed ? check(typed) : null));

    /// <summary>While <see cref="ValidateAll"/> runs: authored values then meet the checks added for their type.</summary>
    internal bool IsValidating { get; private set; }

    internal void CheckValue(object value, string file, string path, List<ContentError> errors)
    {
        foreach (var (type, check) in _valueChecks)
        {
            if (type.IsInstanceOfType(value) && check(value) is { } problem)
            {
                errors.Add(new ContentError(file, path, problem));
            }
        }
    }

    /// <summary>Loads an asset by content path without extension; logs problems and returns null on failure.</summary>
    public T? Load<T>(string assetPath) where T : class
    {
        var errors = new List<ContentError>();
        var result = Load(typeof(T), assetPath, errors) as T;
        foreach (var e in errors)
        {
            Log.Error("Content", e.ToString());
        }
        return result;
    }

    /// <summary>Loads an asset of (a subtype of) <paramref name="type"/> by content path without extension.</summary>
    public object? Load(Type type, string assetPath, List<ContentError> errors)
    {
        if (FullPath(assetPath) is null)
        {
            errors.Add(new ContentError(assetPath, "$", "the path leaves the content folder (or is not a content path)"));
            return null;
        }
        foreach (var kind in _kinds)
        {
            if (!type.IsAssignableFrom(kind.AssetType) && !kind.AssetType.IsAssignableFrom(type))
            {
                continue;
            }
            foreach (var ext in kind.Extensions)
            {
                string file = assetPath + ext;
                if (!Exists(file))
                {
                    continue;
                }
                var loaded = LoadFile(kind, file, assetPath, errors);
                if (loaded is null)
                {
                    return null;
                }
                if (!type.IsInstanceOfType(loaded))
                {
                    errors.Add(new ContentError(file, "$", $"is a {TypeRegistry.DisplayName(loaded.GetType())}, not a {TypeRegistry.DisplayName(type)}"));
                    return null;
                }
                return loaded;
            }
        }
        errors.Add(new ContentError(assetPath, "$", $"no {TypeRegistry.DisplayName(type)} found at this path ({DescribeExtensions(type)})"));
        return null;
    }

    private string DescribeExtensions(Type type)
    {
        var exts = _kinds.Where(k => type.IsAssignableFrom(k.AssetType) || k.AssetType.IsAssignableFrom(type)).SelectMany(k => k.Extensions).Distinct();
        var list = string.Join(", ", exts);
        return list.Length == 0 ? "no file kind holds this type" : "looked for " + list;
    }

    private object? LoadFile(AssetKind kind, string file, string assetPath, List<ContentError> errors)
    {
        if (_cache.TryGetValue(file, out var cached))
        {
            return cached;
        }
        if (_failed.Contains(file))
        {
            errors.Add(new ContentError(file, "$", "failed to load earlier (see the errors above)"));
            return null;
        }
        if (!_inProgress.Add(file))
        {
            errors.Add(new ContentError(file, "$", "refers to itself through its own content (a cycle)"));
            return null;
        }
        int mark = _loadedDuringLoad.Count;
        try
        {
            int before = errors.Count;
            var loaded = kind.Load(this, file, assetPath, errors);
            if (loaded is null || errors.Count > before)
            {
                _failed.Add(file);
                _cache.Remove(file);
                // Assets loaded on the way may hold this broken one (assets referring to each other); they go too,
                // and load again, failing with it, when next asked for.
                for (int i = mark; i < _loadedDuringLoad.Count; i++)
                {
                    _cache.Remove(_loadedDuringLoad[i]);
                }
                _loadedDuringLoad.RemoveRange(mark, _loadedDuringLoad.Count - mark);
                return null;
            }
            _cache[file] = loaded;
            _loadedDuringLoad.Add(file);
            return loaded;
        }
        finally
        {
            _inProgress.Remove(file);
            if (_inProgress.Count == 0)
            {
                _loadedDuringLoad.Clear();
            }
        }
    }

    /// <summary>Lets a loader publish its object before its fields are bound, so assets may refer to each other.</summary>
    internal void PublishEarly(string file, object asset) => _cache[file] = asset;

    /// <summary>A field's <c>{"asset": path}</c>: problems are reported at the referencing document's JSON path.</summary>
    internal object? ResolveAssetReference(Type type, string assetPath, string referencingFile, string jsonPath, List<ContentError> errors)
    {
        var own = new List<ContentError>();
        var wanted = typeof(Component).IsAssignableFrom(type) ? typeof(GameObject) : type;
        var loaded = Load(wanted, assetPath, own);
        if (loaded is null)
        {
            errors.AddRange(own.Where(e => e.File != assetPath));
            errors.Add(new ContentError(referencingFile, jsonPath, own.FirstOrDefault(e => e.File == assetPath)?.Message is { } m
                ? $"asset '{assetPath}': {m}"
                : $"asset '{assetPath}' could not be loaded"));
            return null;
        }
        if (wanted != type && loaded is GameObject template)
        {
            var component = template.GetComponent(type);
            if (component is null)
            {
                errors.Add(new ContentError(referencingFile, jsonPath, $"template '{assetPath}' has no {TypeRegistry.DisplayName(type)} on its root"));
            }
            return component;
        }
        return loaded;
    }

    internal GameObject? LoadTemplate(string assetPath, string referencingFile, string jsonPath, List<ContentError> errors) =>
        ResolveAssetReference(typeof(GameObject), assetPath, referencingFile, jsonPath, errors) as GameObject;

    internal SceneDocument? ReadScene(string name, out IReadOnlyList<ContentError> errors) =>
        ReadSceneFile("Scenes/" + name + SceneExtension, out errors);

    private SceneDocument? ReadSceneFile(string file, out IReadOnlyList<ContentError> errors)
    {
        var list = new List<ContentError>();
        errors = list;
        var json = ReadJson(file, list);
        return json is null ? null : new SceneDocument(file, json);
    }

    private static object? LoadTemplateFile(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return null;
        }
        var template = DocumentBuilder.BuildTemplate(content, file, json.RootElement, out var buildErrors);
        errors.AddRange(buildErrors);
        return template;
    }

    private static object? LoadDataAssetFile(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return null;
        }
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(file, "$", "a data asset is an object with a \"type\""));
            return null;
        }
        var type = content.Types.Find(typeName.GetString()!, out var problem);
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            errors.Add(new ContentError(file, "$.type", problem ?? $"'{typeName.GetString()}' is not a data asset type"));
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = Path.GetFileName(assetPath);
        asset.AssetPath = assetPath;
        content.PublishEarly(file, asset);
        int before = errors.Count;
        new ValueReader(content, file, errors, resolveRef: null).BindMembers(asset, root, "$", skip: "type");
        if (errors.Count > before)
        {
            return null;
        }
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Reads every document under the root and returns every problem found (nothing is kept running).</summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        IsValidating = true;
        try
        {
            return ValidateEverything();
        }
        finally
        {
            IsValidating = false;
        }
    }

    private List<ContentError> ValidateEverything()
    {
        var errors = new List<ContentError>(ProjectErrors);
        foreach (var file in Files(errors))
        {
            if (file.EndsWith(SceneExtension, StringComparison.Ordinal))
            {
                // Scenes load by name from Scenes/; one kept elsewhere is still checked.
                errors.AddRange(CheckSceneFile(file));
                continue;
            }
            foreach (var kind in _kinds)
            {
                var ext = kind.Extensions.FirstOrDefault(e => file.EndsWith(e, StringComparison.Ordinal));
                if (ext is null)
                {
                    continue;
                }
                if (!_failed.Contains(file))
                {
                    LoadFile(kind, file, file[..^ext.Length], errors);
                }
                break;
            }
        }
        return errors.Distinct().ToList();
    }

    /// <summary>What a game needs to start at all: its project.json and the first scene it names.</summary>
    public IReadOnlyList<ContentError> CheckProject()
    {
        if (!Exists("project.json"))
        {
            return [new ContentError("project.json", "$", "file not found: a content folder starts with its project.json")];
        }
        if (!Exists("Scenes/" + Project.FirstScene + SceneExtension))
        {
            return [new ContentError("project.json", "$.firstScene", $"the first scene '{Project.FirstScene}' does not exist (Scenes/{Project.FirstScene}{SceneExtension})")];
        }
        return [];
    }

    /// <summary>
    /// Reads and builds a scene document by name as loading it would, keeping nothing (no object wakes): every problem
    /// a load would meet, or none.
    /// </summary>
    public IReadOnlyList<ContentError> CheckScene(string name) => CheckSceneFile("Scenes/" + name + SceneExtension);

    private IReadOnlyList<ContentError> CheckSceneFile(string file)
    {
        var doc = ReadSceneFile(file, out var readErrors);
        if (doc is null)
        {
            return readErrors;
        }
        var roots = DocumentBuilder.BuildScene(this, doc, out var buildErrors);
        DocumentBuilder.Discard(roots);
        doc.Json.Dispose();
        return buildErrors;
    }

    private ProjectSettings ReadProject(List<ContentError> errors)
    {
        if (!Exists("project.json"))
        {
            return new ProjectSettings();
        }
        using var json = ReadJson("project.json", errors);
        return json is null ? new ProjectSettings() : ProjectSettings.Read(json.RootElement, "project.json", errors);
    }
}
