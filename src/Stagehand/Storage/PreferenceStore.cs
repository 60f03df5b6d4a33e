using System.Text.Json;
using Stagehand.Diagnostics;

namespace Stagehand.Storage;

/// <summary>
/// Integer preferences by key, kept in memory and written to <c>preferences.json</c> in the data folder on
/// <see cref="Flush"/>. A flush writes a temporary file, forces it to disk, then renames it over the old file, so a
/// crash at any moment leaves either the old or the new complete file. A damaged file is moved aside, not deleted.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    private const int FormatVersion = 1;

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
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), PreferenceJson.Default.PreferenceFile);
            if (file?.Ints is null || file.Version is < 1 or > FormatVersion)
            {
                throw new JsonException("missing values or an unknown version");
            }
            foreach (var (key, value) in file.Ints)
            {
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            try
            {
                // Never over an earlier damaged copy: each one may be all that is left of someone's progress.
                string aside = AtomicFile.MoveAside(path);
                Log.Error("Storage", $"Preferences file {path} is damaged ({e.Message}); moved it to {aside} and started from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error("Storage", $"Preferences file {path} is damaged ({e.Message}) and could not be moved aside ({moveError.Message}); starting from defaults.");
            }
            _values.Clear();
        }
    }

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
