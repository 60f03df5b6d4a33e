using System.Text.Json;
using Stagehand.Content;

namespace Stagehand.Audio;

/// <summary>Reads a sound bank document, strictly: unknown keys, wrong kinds of value and unknown names are errors.</summary>
internal sealed class SoundBankReader
{
    private readonly string _file;
    private readonly List<ContentError> _errors;
    private readonly List<BusDefinition> _buses = [];
    private readonly List<SoundDefinition> _sounds = [];
    private readonly List<SwitchGroupDefinition> _groups = [];
    private readonly List<ParameterDefinition> _parameters = [];
    private readonly List<AudioEventDefinition> _events = [];

    private SoundBankReader(string file, List<ContentError> errors)
    {
        _file = file;
        _errors = errors;
    }

    public static SoundBank? Read(JsonElement root, string file, string assetPath, Func<string, string, AudioClip?> resolveClip, List<ContentError> errors)
    {
        var reader = new SoundBankReader(file, errors);
        int before = errors.Count;
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Error("$", "a sound bank is an object with \"buses\", \"sounds\", \"events\", \"switchGroups\" and \"parameters\"");
            return null;
        }
        reader.CheckKeys(root, "$", "buses", "sounds", "events", "switchGroups", "parameters");
        reader.ReadBuses(root);
        reader.ReadSounds(root, resolveClip);
        reader.ReadSwitchGroups(root);
        reader.ReadParameters(root);
        reader.ReadEvents(root);
        if (errors.Count > before)
        {
            return null;
        }
        return new SoundBank(assetPath, reader._buses, reader._sounds, reader._events, reader._groups, reader._parameters);
    }

    private void Error(string path, string message) => _errors.Add(new ContentError(_file, path, message));

    private void CheckKeys(JsonElement obj, string path, params string[] allowed)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                Error(path + "." + p.Name, $"unknown key '{p.Name}' (expected one of: {string.Join(", ", allowed)})");
            }
        }
    }

    private IEnumerable<(JsonElement Item, string Path)> Items(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var list))
        {
            yield break;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Error("$." + key, "expected a list");
            yield break;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            string path = $"$.{key}[{i++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Error(path, "expected an object");
                continue;
            }
            yield return (item, path);
        }
    }

    private string? Name(JsonElement obj, string path, string key = "name")
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            Error(path, $"'{key}' is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            Error(path + "." + key, "expected a non-empty string");
            return null;
        }
        return v.GetString();
    }

    private string? OptionalString(JsonElement obj, string path, string key)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            Error(path + "." + key, "expected a non-empty string");
            return null;
        }
        return v.GetString();
    }

    private float Number(JsonElement obj, string path, string key, float fallback, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
        {
            Error(path + "." + key, "expected a number");
            return fallback;
        }
        if (f < min || f > max)
        {
            Error(path + "." + key, $"{f} is outside {min}..{max}");
            return fallback;
        }
        return f;
    }

    private bool Bool(JsonElement obj, string path, string key, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var v))
        {
            return fallback;
        }
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Error(path + "." + key, "expected true or false");
            return fallback;
        }
        return v.GetBoolean();
    }

    private bool Unique<T>(List<T> existing, Func<T, string> name, string candidate, string path, string what)
    {
        if (existing.Any(e => name(e) == candidate))
        {
            Error(path + ".name", $"a {what} named '{candidate}' is already defined");
            return false;
        }
        return true;
    }

    private void ReadBuses(JsonElement root)
    {
        var pending = new List<(string Name, string? Parent, float Volume, string Path)>();
        foreach (var (item, path) in Items(root, "buses"))
        {
            CheckKeys(item, path, "name", "parent", "volume");
            var name = Name(item, path);
            float volume = Number(item, path, "volume", 1f, 0f, 4f);
            var parent = OptionalString(item, path, "parent");
            if (name is null)
            {
                continue;
            }
            if (pending.Any(p => p.Name == name))
            {
                Error(path + ".name", $"a bus named '{name}' is already defined");
                continue;
            }
            pending.Add((name, parent, volume, path));
        }
        if (pending.Count == 0)
        {
            pending.Add(("Master", null, 1f, "$.buses"));
        }
        if (pending.Count > AudioMixer.MaxBuses)
        {
            Error("$.buses", $"at most {AudioMixer.MaxBuses} buses");
            return;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var (name, parent, volume, path) = pending[i];
            int parentIndex = -1;
            if (parent is not null)
            {
                parentIndex = pending.FindIndex(p => p.Name == parent);
                if (parentIndex < 0)
                {
                    Error(path + ".parent", $"no bus named '{parent}'");
                }
            }
            _buses.Add(new BusDefinition(name, i, volume, parentIndex));
        }
        // A bus that is its own ancestor would never reach the output.
        foreach (var bus in _buses)
        {
            int steps = 0;
            for (int p = bus.ParentIndex; p >= 0; p = _buses[p].ParentIndex)
            {
                if (++steps > _buses.Count)
                {
                    Error(pending[bus.Index].Path + ".parent", $"bus '{bus.Name}' feeds itself through its parents");
                    break;
                }
            }
        }
    }

    private BusDefinition? Bus(string? name, string path) => Find(_buses, b => b.Name, name, path, "bus");

    private SoundDefinition? Sound(string? name, string path) => Find(_sounds, s => s.Name, name, path, "sound");

    private SwitchGroupDefinition? Group(string? name, string path) => Find(_groups, g => g.Name, name, path, "switch group");

    /// <summary>A definition named elsewhere in the bank; an unknown name is an error at <paramref name="path"/>.</summary>
    private T? Find<T>(List<T> defined, Func<T, string> nameOf, string? name, string path, string what) where T : class
    {
        if (name is null)
        {
            return null;
        }
        var found = defined.FirstOrDefault(d => nameOf(d) == name);
        if (found is null)
        {
            Error(path, $"no {what} named '{name}'");
        }
        return found;
    }


    private void ReadSounds(JsonElement root, Func<string, string, AudioClip?> resolveClip)
    {
        foreach (var (item, path) in Items(root, "sounds"))
        {
            CheckKeys(item, path, "name", "file", "bus", "volume", "volumeVariation", "pitch", "pitchVariation", "loop", "stream");
            var name = Name(item, path);
            var file = Name(item, path, "file");
            var busName = OptionalString(item, path, "bus");
            var bus = busName is null ? (_buses.Count > 0 ? _buses[0] : null) : Bus(busName, path + ".bus");
            float volume = Number(item, path, "volume", 1f, 0f, 4f);
            float volumeVariation = Number(item, path, "volumeVariation", 0f, 0f, 1f);
            float pitch = Number(item, path, "pitch", 0f, -48f, 48f);
            float pitchVariation = Number(item, path, "pitchVariation", 0f, 0f, 24f);
            bool loop = Bool(item, path, "loop", false);
            bool? stream = item.TryGetProperty("stream", out _) ? Bool(item, path, "stream", false) : null;
            if (name is null || file is null || bus is null || !Unique(_sounds, s => s.Name, name, path, "sound"))
            {
                continue;
            }
            var clip = resolveClip(file, path + ".file");
            if (clip is null)
            {
                continue;
            }
            _sounds.Add(new SoundDefinition(name, clip, bus)
            {
                Volume = volume,
                VolumeVariation = volumeVariation,
                Pitch = pitch,
                PitchVariation = pitchVariation,
                Loop = loop,
                // Long sounds are streamed unless the bank says otherwise; sounds made in memory have nothing to stream from.
                Stream = stream ?? clip.LengthSeconds > 8.0,
            });
        }
    }

    private void ReadSwitchGroups(JsonElement root)
    {
        foreach (var (item, path) in Items(root, "switchGroups"))
        {
            CheckKeys(item, path, "name", "states", "default", "crossfade");
            var name = Name(item, path);
            float crossfade = Number(item, path, "crossfade", 1f, 0f, 60f);
            var states = new List<SwitchStateDefinition>();
            if (!item.TryGetProperty("states", out var stateMap) || stateMap.ValueKind != JsonValueKind.Object)
            {
                Error(path + ".states", "expected an object of state name to track (a sound name)");
            }
            else
            {
                foreach (var s in stateMap.EnumerateObject())
                {
                    string statePath = path + ".states." + s.Name;
                    if (s.Value.ValueKind != JsonValueKind.String)
                    {
                        Error(statePath, "expected the name of a sound");
                        continue;
                    }
                    if (Sound(s.Value.GetString(), statePath) is { } track)
                    {
                        states.Add(new SwitchStateDefinition(s.Name, states.Count, track));
                    }
                }
                if (!stateMap.EnumerateObject().Any())
                {
                    Error(path + ".states", "a switch group has at least one state");
                }
            }
            int defaultIndex = 0;
            if (OptionalString(item, path, "default") is { } defaultName)
            {
                defaultIndex = states.FindIndex(s => s.Name == defaultName);
                if (defaultIndex < 0)
                {
                    Error(path + ".default", $"no state named '{defaultName}'");
                    defaultIndex = 0;
                }
            }
            if (name is null || !Unique(_groups, g => g.Name, name, path, "switch group"))
            {
                continue;
            }
            _groups.Add(new SwitchGroupDefinition(name, _groups.Count, states, defaultIndex, crossfade));
        }
    }

    private void ReadParameters(JsonElement root)
    {
        foreach (var (item, path) in Items(root, "parameters"))
        {
            CheckKeys(item, path, "name", "min", "max", "default", "volume", "pitch");
            var name = Name(item, path);
            float min = Number(item, path, "min", 0f);
            float max = Number(item, path, "max", 1f);
            if (!(max > min))
            {
                Error(path + ".max", "max is greater than min");
            }
            float fallback = Number(item, path, "default", min);
            bool hasVolume = item.TryGetProperty("volume", out var volume);
            bool hasPitch = item.TryGetProperty("pitch", out var pitch);
            if (hasVolume == hasPitch)
            {
                Error(path, "a parameter drives exactly one of \"volume\" or \"pitch\"");
                continue;
            }
            var mapping = hasVolume ? volume : pitch;
            string mapPath = path + (hasVolume ? ".volume" : ".pitch");
            if (mapping.ValueKind != JsonValueKind.Object)
            {
                Error(mapPath, "expected an object with \"bus\" or \"sound\", \"from\" and \"to\"");
                continue;
            }
            CheckKeys(mapping, mapPath, "bus", "sound", "from", "to");
            var bus = Bus(OptionalString(mapping, mapPath, "bus"), mapPath + ".bus");
            var sound = Sound(OptionalString(mapping, mapPath, "sound"), mapPath + ".sound");
            if (mapping.TryGetProperty("bus", out _) == mapping.TryGetProperty("sound", out _))
            {
                Error(mapPath, "name exactly one of \"bus\" or \"sound\"");
            }
            float from = hasVolume ? Number(mapping, mapPath, "from", 0f, 0f, 4f) : Number(mapping, mapPath, "from", -12f, -48f, 48f);
            float to = hasVolume ? Number(mapping, mapPath, "to", 1f, 0f, 4f) : Number(mapping, mapPath, "to", 12f, -48f, 48f);
            if (name is null || !Unique(_parameters, p => p.Name, name, path, "parameter"))
            {
                continue;
            }
            _parameters.Add(new ParameterDefinition(name, _parameters.Count)
            {
                Min = min,
                Max = max,
                Default = Math.Clamp(fallback, min, Math.Max(min, max)),
                Target = hasVolume ? ParameterTarget.Volume : ParameterTarget.Pitch,
                Bus = bus,
                Sound = sound,
                From = from,
                To = to,
            });
        }
    }

    private void ReadEvents(JsonElement root)
    {
        foreach (var (item, path) in Items(root, "events"))
        {
            CheckKeys(item, path, "name", "actions");
            var name = Name(item, path);
            var actions = new List<AudioAction>();
            if (!item.TryGetProperty("actions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Error(path + ".actions", "expected a list of actions");
            }
            else
            {
                int i = 0;
                foreach (var a in list.EnumerateArray())
                {
                    if (ReadAction(a, $"{path}.actions[{i++}]") is { } action)
                    {
                        actions.Add(action);
                    }
                }
            }
            if (name is null || !Unique(_events, e => e.Name, name, path, "event"))
            {
                continue;
            }
            _events.Add(new AudioEventDefinition(name, actions));
        }
    }

    private AudioAction? ReadAction(JsonElement a, string path)
    {
        if (a.ValueKind != JsonValueKind.Object)
        {
            Error(path, "expected an object with an \"action\"");
            return null;
        }
        var verb = Name(a, path, "action");
        AudioActionKind kind;
        switch (verb)
        {
            case null: return null;
            case "play": kind = AudioActionKind.Play; break;
            case "playRandom": kind = AudioActionKind.PlayRandom; break;
            case "playSwitch": kind = AudioActionKind.PlaySwitch; break;
            case "stop": kind = AudioActionKind.Stop; break;
            case "pause": kind = AudioActionKind.Pause; break;
            case "resume": kind = AudioActionKind.Resume; break;
            case "mute": kind = AudioActionKind.Mute; break;
            case "unmute": kind = AudioActionKind.Unmute; break;
            case "setSwitch": kind = AudioActionKind.SetSwitch; break;
            default:
                Error(path + ".action", $"unknown action '{verb}' (play, playRandom, playSwitch, stop, pause, resume, mute, unmute, setSwitch)");
                return null;
        }
        var action = new AudioAction(kind) { Fade = Number(a, path, "fade", 0f, 0f, 60f) };
        int before = _errors.Count;
        switch (kind)
        {
            case AudioActionKind.Play:
                CheckKeys(a, path, "action", "sound", "fade");
                action.Sound = Sound(Name(a, path, "sound"), path + ".sound");
                break;
            case AudioActionKind.PlayRandom:
                CheckKeys(a, path, "action", "sounds", "fade");
                if (!a.TryGetProperty("sounds", out var set) || set.ValueKind != JsonValueKind.Array || set.GetArrayLength() == 0)
                {
                    Error(path + ".sounds", "expected a non-empty list of sound names");
                    break;
                }
                var sounds = new List<SoundDefinition>();
                int i = 0;
                foreach (var s in set.EnumerateArray())
                {
                    string sp = $"{path}.sounds[{i++}]";
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        Error(sp, "expected a sound name");
                    }
                    else if (Sound(s.GetString(), sp) is { } sound)
                    {
                        sounds.Add(sound);
                    }
                }
                action.Sounds = sounds;
                break;
            case AudioActionKind.PlaySwitch:
                CheckKeys(a, path, "action", "group", "fade");
                action.Group = Group(Name(a, path, "group"), path + ".group");
                break;
            case AudioActionKind.Stop or AudioActionKind.Pause or AudioActionKind.Resume:
                CheckKeys(a, path, "action", "sound", "bus", "fade", "global");
                bool hasSound = a.TryGetProperty("sound", out _);
                if (hasSound == a.TryGetProperty("bus", out _))
                {
                    Error(path, "name exactly one of \"sound\" or \"bus\"");
                    break;
                }
                if (hasSound)
                {
                    action.Sound = Sound(Name(a, path, "sound"), path + ".sound");
                    action.Global = Bool(a, path, "global", false);
                }
                else
                {
                    action.Bus = Bus(Name(a, path, "bus"), path + ".bus");
                    if (a.TryGetProperty("global", out _))
                    {
                        Error(path + ".global", "a bus action always reaches every object");
                    }
                }
                break;
            case AudioActionKind.Mute or AudioActionKind.Unmute:
                CheckKeys(a, path, "action", "bus", "fade");
                action.Bus = Bus(Name(a, path, "bus"), path + ".bus");
                break;
            case AudioActionKind.SetSwitch:
                CheckKeys(a, path, "action", "group", "state");
                action.Group = Group(Name(a, path, "group"), path + ".group");
                var stateName = Name(a, path, "state");
                if (action.Group is not null && stateName is not null)
                {
                    action.State = action.Group.FindState(stateName);
                    if (action.State is null)
                    {
                        Error(path + ".state", $"switch group '{action.Group.Name}' has no state '{stateName}'");
                    }
                }
                break;
        }
        return _errors.Count > before ? null : action;
    }
}
