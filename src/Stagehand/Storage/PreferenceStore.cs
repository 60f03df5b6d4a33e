using System.Text.Json;
using Stagehand.Diagnostics;

namespace Stagehand.Storage;

/// <summary>
/// Integer preferences by key, kept in memory and written to <c>preferences.json</c> in the data folder on
/// <see cref="Flush"/>. A flush writes a temporary file, forces it to disk, then renames it over the old file, so a
/// crash at any moment leaves either the old or the new complete file. A damaged file is moved aside, not deleted;
/// a file a newer version of the game wrote is read when it can be and never written over, so an older copy of the
/// game cannot destroy a newer one's progress. Only a regular file is read (a FIFO there would hang the start).
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

    /// <summary>Far beyond any real preferences file; a larger one is not read into memory.</summary>
    private const long MaxFileBytes = 4 << 20;

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _directory;
    private bool _dirty;

    /// <param name="directory">The data folder; null keeps everything in memory (tests, tools).</param>
    public PreferenceStore(string? directory)
    {
        _directory = directory;
        if (directory is not null)
        {
            Load();
        }
    }

    /// <summary>For tests: runs between writing the temporary file and renaming it.</summary>
    internal Action? BeforeRename { get; set; }

    public string? FilePath => _directory is null ? null : Path.Combine(_directory, FileName);

    public bool HasUnsavedChanges => _dirty;

    /// <summary>What reading the file at start found (damaged and moved aside, written by a newer version...).</summary>
    public PreferenceLoad LoadResult { get; private set; } = new(PreferenceLoadKind.Fresh);

    /// <summary>True when flushes write nothing: the file belongs to a newer version of the game.</summary>
    public bool IsReadOnly => LoadResult.Kind == PreferenceLoadKind.Newer;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values);

    /// <summary>Writes every value to disk atomically. Returns false (and logs) when the disk refuses.</summary>
    public bool Flush()
    {
        if (_directory is null)
        {
            _dirty = false;
            return true;
        }
        string path = FilePath!;
        if (IsReadOnly)
        {
            if (_dirty)
            {
                Log.WarningOnce("preferences.newer", "Storage", $"Preferences are not saved in this run: {path} was written by a newer version of the game and is kept as it is.");
            }
            return false;
        }
        // Every group of writes ends with a flush, often with nothing new: the file on disk already says it all.
        if (!_dirty && (_values.Count == 0 || File.Exists(path)))
        {
            return true;
        }
        try
        {
            var json = JsonSerializer.SerializeToUtf8Bytes(new PreferenceFile { Version = FormatVersion, Ints = new(_values) }, PreferenceJson.Default.PreferenceFile);
            AtomicFile.Write(path, json, BeforeRename);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Storage", $"Preferences could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void Load()
    {
        string path = FilePath!;
        // A temporary file left by a crash before its rename is an unfinished write; the old file stands.
        if (File.Exists(AtomicFile.TempPathOf(path)))
        {
            TryDelete(AtomicFile.TempPathOf(path));
        }
        if (!File.Exists(path) && !IsLink(path))
        {
            return;
        }
        try
        {
            var text = RegularFile.ReadAllText(path, MaxFileBytes);
            if (NewerVersion(text) is { } newer)
            {
                LoadResult = new PreferenceLoad(PreferenceLoadKind.Newer, Reason: $"format version {newer}, this game reads {FormatVersion}");
                return;
            }
            var file = JsonSerializer.Deserialize(text, PreferenceJson.Default.PreferenceFile);
            if (file?.Ints is null || file.Version is < 1 or > FormatVersion)
            {
                throw new JsonException("missing values or an unknown version");
            }
            foreach (var (key, value) in file.Ints)
            {
                _values[key] = value;
            }
            LoadResult = new PreferenceLoad(PreferenceLoadKind.Loaded);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            string? aside = null;
            try
            {
                // Never over an earlier damaged copy: each one may be all that is left of someone's progress.
                aside = AtomicFile.MoveAside(path);
                Log.Error("Storage", $"Preferences file {path} is damaged ({e.Message}); moved it to {aside} and started from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error("Storage", $"Preferences file {path} is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); starting from defaults.");
            }
            _values.Clear();
            LoadResult = new PreferenceLoad(PreferenceLoadKind.Damaged, aside, e.Message);
        }
    }

    /// <summary>
    /// The version of a file a newer game wrote, or null. Its values are read when they still have today's shape, so
    /// the player sees their progress; a file of another shape leaves the defaults. Either way it is never written.
    /// </summary>
    private int? NewerVersion(string text)
    {
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version)
                || version <= FormatVersion)
            {
                return null;
            }
            if (root.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in ints.EnumerateObject())
                {
                    if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt32(out int value))
                    {
                        _values[entry.Name] = value;
                    }
                }
            }
            Log.Warning("Storage", $"Preferences file {FilePath} was written by a newer version of the game (format {version}); it is read but never written in this run.");
            return version;
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
