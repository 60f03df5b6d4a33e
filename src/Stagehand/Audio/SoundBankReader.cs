/*
 * Turns a parsed bank document into a SoundBank, or into error entries and no bank. Read makes a
 * fresh reader and runs one method per section; accepted entries join lists that later sections
 * search by name, so the order of those calls matters. A bad entry is reported at its JSON path
 * and reading goes on with the next one, which gathers several problems in a single pass. Whether
 * a bank comes out depends on the error count having stayed the same, so half-read definitions
 * never leave the reader.
 */
using System.Text.Json;
using Stagehand.Content;

namespace Stagehand.Audio;

/// <summary>Reads a sound bank document, strictly: unknown keys, wrong kinds of value and unknown names are errors.</summary>
internal sealed class SoundBankReader
{
    private readonly DocumentReader _reader;
    /// <summary>
    /// Filled in document order and handed to the SoundBank at the end. A bus, switch group or
    /// parameter gets its position in its list as its index, so entries must not be removed or
    /// reordered once added.
    /// </summary>
    private readonly List<BusDefinition> _buses = [];
    private readonly List<SoundDefinition> _sounds = [];
    private readonly List<SwitchGroupDefinition> _groups = [];
    private readonly List<ParameterDefinition> _parameters = [];
    private readonly List<AudioEventDefinition> _events = [];

    private SoundBankReader(string file, List<ContentError> errors)
    {
        _reader = new DocumentReader(file, errors);
    }

    /// <summary>
    /// The only way in. A clip is asked for through resolveClip with the file name and the JSON
    /// path to blame; when it returns null, it has to have added the error itself, because
    /// ReadSounds then just skips the sound.
    /// </summary>
    public static SoundBank? Read(JsonElement root, string file, string assetPath, Func<string, string, AudioClip?> resolveClip, List<ContentError> errors)
    {
        var reader = new SoundBankReader(file, errors);
        // The caller's list may already hold errors from elsewhere, so only growth counts. With 3
        // errors on entry, 3 at the end still gives a bank and 4 gives null.
        int before = errors.Count;
        // The section methods look up properties on the root, which JsonElement allows only on an
        // object, so anything else has to stop here.
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader._reader.Error("$", "a sound bank is an object with \"buses\", \"sounds\", \"events\", \"switchGroups\" and \"parameters\"");
            return null;
        }
        // The result is not needed, as the root is known to be an object; the call is made for its
        // check of the keys. A misspelt section is reported and the others are still read.
        reader._reader.Object(root, "$", "buses", "sounds", "events", "switchGroups", "parameters");
        // Names are resolved against what has been read so far: sounds need buses, switch groups
        // need sounds, parameters need buses and sounds, and events need buses, sounds and groups.
        // Moving a call ahead of one it depends on would report valid names as unknown.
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

    /// <summary>
    /// Compares names exactly, case included, with the entries accepted so far, so the second of
    /// two equal names gets the error. Call it only with a name that is not null, and last in a
    /// condition, as it reports as well as tests.
    /// </summary>
    private bool Unique<T>(List<T> existing, Func<T, string> name, string candidate, string path, string what)
    {
        if (existing.Any(e => name(e) == candidate))
        {
            _reader.Error(path + ".name", $"a {what} named '{candidate}' is already defined");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Works in two passes: the first collects names and checks for duplicates, the second turns
    /// parent names into indices. That lets a bus name a parent that is listed after it.
    /// </summary>
    private void ReadBuses(JsonElement root)
    {
        var pending = new List<(string Name, string? Parent, float Volume, string Path)>();
        foreach (var (item, path) in _reader.Items(root, "buses", "$"))
        {
            if (!_reader.Object(item, path, "name", "parent", "volume"))
            {
                continue;
            }
            var name = _reader.String(item, "name", path, required: true);
            // An absent volume means unity gain.
            float volume = _reader.Number(item, "volume", path, min: 0f, max: 4f) ?? 1f;
            var parent = _reader.String(item, "parent", path);
            if (name is null)
            {
                continue;
            }
            if (pending.Any(p => p.Name == name))
            {
                _reader.Error(path + ".name", $"a bus named '{name}' is already defined");
                continue;
            }
            pending.Add((name, parent, volume, path));
        }
        // Sounds without a bus go to the first one, so a bank that lists none still gets a single
        // bus at full volume.
        if (pending.Count == 0)
        {
            pending.Add(("Master", null, 1f, "$.buses"));
        }
        if (pending.Count > AudioMixer.MaxBuses)
        {
            _reader.Error("$.buses", $"at most {AudioMixer.MaxBuses} buses");
            // The bus list stays empty here, so later sections that name a bus add their own
            // errors on top of this one.
            return;
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var (name, parent, volume, path) = pending[i];
            // -1 stands for no parent and ends the walk up the tree further down. An unknown
            // parent also keeps -1, after its error.
            int parentIndex = -1;
            if (parent is not null)
            {
                // The search runs over the pending list, not the finished buses, to find parents
                // further down. Both lists have the same order, so the position found is also the
                // index in the bus list.
                parentIndex = pending.FindIndex(p => p.Name == parent);
                if (parentIndex < 0)
                {
                    _reader.Error(path + ".parent", $"no bus named '{parent}'");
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
                // A chain without a loop visits each bus at most once, so more steps than there
                // are buses proves a loop. With A feeding B and B feeding A, the walk from A
                // reaches B, A and B again: the third step exceeds 2 and is reported. A bus that
                // merely leads into a loop is reported too.
                if (++steps > _buses.Count)
                {
                    _reader.Error(pending[bus.Index].Path + ".parent", $"bus '{bus.Name}' feeds itself through its parents");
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
        // No name given is not an error here, which lets optional references pass straight
        // through. Where a name is a must, the String call asks for it with required.
        if (name is null)
        {
            return null;
        }
        var found = defined.FirstOrDefault(d => nameOf(d) == name);
        if (found is null)
        {
            _reader.Error(path, $"no {what} named '{name}'");
        }
        return found;
    }

    private void ReadSounds(JsonElement root, Func<string, string, AudioClip?> resolveClip)
    {
        foreach (var (item, path) in _reader.Items(root, "sounds", "$"))
        {
            if (!_reader.Object(item, path, "name", "file", "bus", "volume", "volumeVariation", "pitch", "pitchVariation", "loop", "stream"))
            {
                continue;
            }
            var name = _reader.String(item, "name", path, required: true);
            var file = _reader.String(item, "file", path, required: true);
            var busName = _reader.String(item, "bus", path);
            // Without a bus name the sound goes to the first bus of the document. That is null
            // only when too many buses left the list empty, and the sound is then skipped below.
            var bus = busName is null ? (_buses.Count > 0 ? _buses[0] : null) : Bus(busName, path + ".bus");
            float volume = _reader.Number(item, "volume", path, min: 0f, max: 4f) ?? 1f;
            float volumeVariation = _reader.Number(item, "volumeVariation", path, min: 0f, max: 1f) ?? 0f;
            float pitch = _reader.Number(item, "pitch", path, min: -48f, max: 48f) ?? 0f;
            float pitchVariation = _reader.Number(item, "pitchVariation", path, min: 0f, max: 24f) ?? 0f;
            bool loop = _reader.Bool(item, "loop", path) ?? false;
            // Kept nullable so that an explicit false differs from no entry. When absent, the
            // clip's length decides: one of exactly 8 seconds is not streamed, a longer one is.
            bool? stream = _reader.Bool(item, "stream", path);
            if (name is null || file is null || bus is null || !Unique(_sounds, s => s.Name, name, path, "sound"))
            {
                continue;
            }
            // Resolved after the other checks, so no clip is loaded for an entry that is already
            // turned down.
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

    /// <summary>
    /// Each state of a group is tied to a sound that must already be defined. States are numbered
    /// in the order they are accepted, and the group's default is stored as one of those numbers.
    /// </summary>
    private void ReadSwitchGroups(JsonElement root)
    {
        foreach (var (item, path) in _reader.Items(root, "switchGroups", "$"))
        {
            if (!_reader.Object(item, path, "name", "states", "default", "crossfade"))
            {
                continue;
            }
            var name = _reader.String(item, "name", path, required: true);
            float crossfade = _reader.Number(item, "crossfade", path, min: 0f, max: 60f) ?? 1f;
            var states = new List<SwitchStateDefinition>();
            if (!item.TryGetProperty("states", out var stateMap) || stateMap.ValueKind != JsonValueKind.Object)
            {
                _reader.Error(path + ".states", "expected an object of state name to track (a sound name)");
            }
            else
            {
                foreach (var s in stateMap.EnumerateObject())
                {
                    string statePath = path + ".states." + s.Name;
                    // A state is a sound's name, or {"sound": name, "crossfade": seconds} when switching to it fades
                    // otherwise than the group (a short sting must not spend its start fading in).
                    float? stateCrossfade = null;
                    string? soundName;
                    string soundPath = statePath;
                    if (s.Value.ValueKind == JsonValueKind.Object)
                    {
                        if (!_reader.Object(s.Value, statePath, "sound", "crossfade"))
                        {
                            continue;
                        }
                        soundName = _reader.String(s.Value, "sound", statePath, required: true);
                        // Stays null when absent, so an explicit 0 is kept and not replaced by the
                        // group's time. With a group crossfade of 2 and a state crossfade of 0.1,
                        // that state gets 0.1 and the plain ones get 2.
                        stateCrossfade = _reader.Number(s.Value, "crossfade", statePath, min: 0f, max: 60f);
                        soundPath = statePath + ".sound";
                    }
                    else if (s.Value.ValueKind == JsonValueKind.String)
                    {
                        soundName = s.Value.GetString();
                    }
                    else
                    {
                        _reader.Error(statePath, "expected the name of a sound, or an object with \"sound\" and \"crossfade\"");
                        continue;
                    }
                    if (soundName is not null && Sound(soundName, soundPath) is { } track)
                    {
                        states.Add(new SwitchStateDefinition(s.Name, states.Count, track, stateCrossfade ?? crossfade));
                    }
                }
                // Looks at the document, not at the accepted states: a group whose states all
                // failed has had its errors and is not also called empty.
                if (!stateMap.EnumerateObject().Any())
                {
                    _reader.Error(path + ".states", "a switch group has at least one state");
                }
            }
            // The first state is the default unless one is named. With states calm and battle,
            // naming battle gives 1.
            int defaultIndex = 0;
            if (_reader.String(item, "default", path) is { } defaultName)
            {
                defaultIndex = states.FindIndex(s => s.Name == defaultName);
                if (defaultIndex < 0)
                {
                    _reader.Error(path + ".default", $"no state named '{defaultName}'");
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

    /// <summary>
    /// Each parameter has a range and one mapping, onto either volume or pitch, for either a bus or
    /// a sound. ParameterDefinition.Map later applies the numbers stored here.
    /// </summary>
    private void ReadParameters(JsonElement root)
    {
        foreach (var (item, path) in _reader.Items(root, "parameters", "$"))
        {
            if (!_reader.Object(item, path, "name", "min", "max", "default", "volume", "pitch"))
            {
                continue;
            }
            var name = _reader.String(item, "name", path, required: true);
            float min = _reader.Number(item, "min", path) ?? 0f;
            float max = _reader.Number(item, "max", path) ?? 1f;
            if (!(max > min))
            {
                _reader.Error(path + ".max", "max is greater than min");
            }
            float fallback = _reader.Number(item, "default", path) ?? min;
            bool hasVolume = item.TryGetProperty("volume", out var volume);
            bool hasPitch = item.TryGetProperty("pitch", out var pitch);
            // Equal flags mean both keys are there or neither is, and in both cases there is no
            // single mapping to read.
            if (hasVolume == hasPitch)
            {
                _reader.Error(path, "a parameter drives exactly one of \"volume\" or \"pitch\"");
                continue;
            }
            var mapping = hasVolume ? volume : pitch;
            string mapPath = path + (hasVolume ? ".volume" : ".pitch");
            if (mapping.ValueKind != JsonValueKind.Object)
            {
                _reader.Error(mapPath, "expected an object with \"bus\" or \"sound\", \"from\" and \"to\"");
                continue;
            }
            _reader.Object(mapping, mapPath, "bus", "sound", "from", "to");
            var bus = Bus(_reader.String(mapping, "bus", mapPath), mapPath + ".bus");
            var sound = Sound(_reader.String(mapping, "sound", mapPath), mapPath + ".sound");
            // Tests which keys are present, not what they resolved to, so one unknown name does
            // not also count as a missing target.
            if (mapping.TryGetProperty("bus", out _) == mapping.TryGetProperty("sound", out _))
            {
                _reader.Error(mapPath, "name exactly one of \"bus\" or \"sound\"");
            }
            // The two kinds differ in unit, range and default: gain runs 0 to 1, pitch -12 to 12
            // semitones. With those pitch defaults and a 0 to 1 parameter, a value of 0.25 maps to
            // -12 + 24 * 0.25 = -6 semitones.
            float from = hasVolume ? (_reader.Number(mapping, "from", mapPath, min: 0f, max: 4f) ?? 0f) : (_reader.Number(mapping, "from", mapPath, min: -48f, max: 48f) ?? -12f);
            float to = hasVolume ? (_reader.Number(mapping, "to", mapPath, min: 0f, max: 4f) ?? 1f) : (_reader.Number(mapping, "to", mapPath, min: -48f, max: 48f) ?? 12f);
            if (name is null || !Unique(_parameters, p => p.Name, name, path, "parameter"))
            {
                continue;
            }
            // Math.Clamp throws when its lower bound is above its upper one, and a bad range has
            // only been reported by now, not skipped. With min 5 and max 2 the upper bound becomes
            // 5, so reading can carry on to further errors.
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
        foreach (var (item, path) in _reader.Items(root, "events", "$"))
        {
            if (!_reader.Object(item, path, "name", "actions"))
            {
                continue;
            }
            var name = _reader.String(item, "name", path, required: true);
            var actions = new List<AudioAction>();
            if (!item.TryGetProperty("actions", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                _reader.Error(path + ".actions", "expected a list of actions");
            }
            else
            {
                int i = 0;
                foreach (var a in list.EnumerateArray())
                {
                    // The index goes up for failed actions as well, so a path in an error matches
                    // the position in the document.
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

    /// <summary>
    /// Reads the verb first, because it decides which other keys are allowed. Null means the action
    /// was not usable; the caller leaves it out and goes on.
    /// </summary>
    private AudioAction? ReadAction(JsonElement a, string path)
    {
        if (a.ValueKind != JsonValueKind.Object)
        {
            _reader.Error(path, "expected an object with an \"action\"");
            return null;
        }
        var verb = _reader.String(a, "action", path, required: true);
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
                _reader.Error(path + ".action", $"unknown action '{verb}' (play, playRandom, playSwitch, stop, pause, resume, mute, unmute, setSwitch)");
                return null;
        }
        // Fade is read for every kind, but the key list of setSwitch below does not include it, so
        // giving one there is an error.
        var action = new AudioAction(kind) { Fade = _reader.Number(a, "fade", path, min: 0f, max: 60f) ?? 0f };
        // Marks the count before the keys of this kind are checked, so the cases can simply report
        // and break; the comparison at the end turns any report into null.
        int before = _reader.Errors.Count;
        switch (kind)
        {
            case AudioActionKind.Play:
                _reader.Object(a, path, "action", "sound", "fade");
                action.Sound = Sound(_reader.String(a, "sound", path, required: true), path + ".sound");
                break;
            case AudioActionKind.PlayRandom:
                _reader.Object(a, path, "action", "sounds", "fade");
                if (!a.TryGetProperty("sounds", out var set) || set.ValueKind != JsonValueKind.Array || set.GetArrayLength() == 0)
                {
                    _reader.Error(path + ".sounds", "expected a non-empty list of sound names");
                    break;
                }
                var sounds = new List<SoundDefinition>();
                int i = 0;
                foreach (var s in set.EnumerateArray())
                {
                    string sp = $"{path}.sounds[{i++}]";
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        _reader.Error(sp, "expected a sound name");
                    }
                    else if (Sound(s.GetString(), sp) is { } sound)
                    {
                        sounds.Add(sound);
                    }
                }
                // Unknown names are missing from this list, but each has added an error, so a
                // shortened list is not returned.
                action.Sounds = sounds;
                break;
            case AudioActionKind.PlaySwitch:
                _reader.Object(a, path, "action", "group", "fade");
                action.Group = Group(_reader.String(a, "group", path, required: true), path + ".group");
                break;
            case AudioActionKind.Stop or AudioActionKind.Pause or AudioActionKind.Resume:
                _reader.Object(a, path, "action", "sound", "bus", "fade", "global");
                bool hasSound = a.TryGetProperty("sound", out _);
                // Equal results mean both targets were named or neither was.
                if (hasSound == a.TryGetProperty("bus", out _))
                {
                    _reader.Error(path, "name exactly one of \"sound\" or \"bus\"");
                    break;
                }
                if (hasSound)
                {
                    action.Sound = Sound(_reader.String(a, "sound", path, required: true), path + ".sound");
                    action.Global = _reader.Bool(a, "global", path) ?? false;
                }
                else
                {
                    action.Bus = Bus(_reader.String(a, "bus", path, required: true), path + ".bus");
                    // Tests for the key alone, so even "global": false is refused on a bus action.
                    if (a.TryGetProperty("global", out _))
                    {
                        _reader.Error(path + ".global", "a bus action always reaches every object");
                    }
                }
                break;
            case AudioActionKind.Mute or AudioActionKind.Unmute:
                _reader.Object(a, path, "action", "bus", "fade");
                action.Bus = Bus(_reader.String(a, "bus", path, required: true), path + ".bus");
                break;
            case AudioActionKind.SetSwitch:
                _reader.Object(a, path, "action", "group", "state");
                action.Group = Group(_reader.String(a, "group", path, required: true), path + ".group");
                var stateName = _reader.String(a, "state", path, required: true);
                // States belong to a group, so there is nothing to search when the group was not
                // found, and its own error is enough.
                if (action.Group is not null && stateName is not null)
                {
                    action.State = action.Group.FindState(stateName);
                    if (action.State is null)
                    {
                        _reader.Error(path + ".state", $"switch group '{action.Group.Name}' has no state '{stateName}'");
                    }
                }
                break;
        }
        return _reader.Errors.Count > before ? null : action;
    }
}
