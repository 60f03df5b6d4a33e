using System.Text.Json;
using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>
/// The authored sound design (<c>content/Audio/SoundBank.json</c>): buses, sounds, events made of actions, switch
/// groups whose states name tracks, and real-time parameters. Read whole or not at all: a bank with any error is
/// refused, naming the file and JSON path of each problem.
/// </summary>
public sealed class SoundBank : IAsset
{
    /// <summary>Files with this ending are sound banks.</summary>
    public const string FileSuffix = "SoundBank.json";

    /// <summary>The bank the audio system loads.</summary>
    public const string DefaultFile = "Audio/" + FileSuffix;

    // Looked up by name whenever the game posts, switches or sets something, possibly every frame.
    private readonly Dictionary<string, AudioEventDefinition> _events;
    private readonly Dictionary<string, BusDefinition> _buses;
    private readonly Dictionary<string, SoundDefinition> _sounds;
    private readonly Dictionary<string, SwitchGroupDefinition> _switchGroups;
    private readonly Dictionary<string, ParameterDefinition> _parameters;

    internal SoundBank(string assetPath, IReadOnlyList<BusDefinition> buses, IReadOnlyList<SoundDefinition> sounds,
        IReadOnlyList<AudioEventDefinition> events, IReadOnlyList<SwitchGroupDefinition> switchGroups, IReadOnlyList<ParameterDefinition> parameters)
    {
        AssetPath = assetPath;
        Buses = buses;
        Sounds = sounds;
        Events = events;
        SwitchGroups = switchGroups;
        Parameters = parameters;
        _events = ByName(events, static e => e.Name);
        _buses = ByName(buses, static b => b.Name);
        _sounds = ByName(sounds, static s => s.Name);
        _switchGroups = ByName(switchGroups, static g => g.Name);
        _parameters = ByName(parameters, static p => p.Name);
    }

    public string AssetPath { get; }

    public IReadOnlyList<BusDefinition> Buses { get; }

    public IReadOnlyList<SoundDefinition> Sounds { get; }

    public IReadOnlyList<AudioEventDefinition> Events { get; }

    public IReadOnlyList<SwitchGroupDefinition> SwitchGroups { get; }

    public IReadOnlyList<ParameterDefinition> Parameters { get; }

    public AudioEventDefinition? FindEvent(string name) => Find(_events, name);

    public BusDefinition? FindBus(string name) => Find(_buses, name);

    public SoundDefinition? FindSound(string name) => Find(_sounds, name);

    public SwitchGroupDefinition? FindSwitchGroup(string name) => Find(_switchGroups, name);

    public ParameterDefinition? FindParameter(string name) => Find(_parameters, name);

    private static T? Find<T>(Dictionary<string, T> byName, string? name) where T : class =>
        name is null ? null : byName.GetValueOrDefault(name);

    private static Dictionary<string, T> ByName<T>(IReadOnlyList<T> items, Func<T, string> nameOf)
    {
        var byName = new Dictionary<string, T>(items.Count, StringComparer.Ordinal);
        foreach (var item in items)
        {
            byName.TryAdd(nameOf(item), item);
        }
        return byName;
    }

    /// <summary>
    /// Reads a bank from JSON text. <paramref name="resolveClip"/> turns a sound's <c>file</c> into a clip (null when
    /// there is none); tests use it to play sounds made in code. Null when there is any error.
    /// </summary>
    public static SoundBank? Parse(string json, string file, Func<string, AudioClip?> resolveClip, List<ContentError> errors)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(file, "$", $"not valid JSON: {e.Message}"));
            return null;
        }
        using (document)
        {
            return SoundBankReader.Read(document.RootElement, file, file, (path, jsonPath) =>
            {
                var clip = resolveClip(path);
                if (clip is null)
                {
                    errors.Add(new ContentError(file, jsonPath, $"no sound file '{path}'"));
                }
                return clip;
            }, errors);
        }
    }

    internal static object? LoadAsset(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return null;
        }
        return SoundBankReader.Read(json.RootElement, file, assetPath, (clipPath, jsonPath) =>
        {
            var own = new List<ContentError>();
            var clip = content.Load(typeof(AudioClip), clipPath, own) as AudioClip;
            if (clip is null)
            {
                errors.Add(new ContentError(file, jsonPath, own.FirstOrDefault()?.Message is { } m ? $"sound file '{clipPath}': {m}" : $"sound file '{clipPath}' could not be loaded"));
            }
            return clip;
        }, errors);
    }
}
