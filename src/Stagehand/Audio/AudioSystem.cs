using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.Audio;

/// <summary>
/// The audio middleware of one runtime (<c>runtime.Audio</c>): named events posted on objects, switch groups, real-time
/// parameters and buses, all from the sound bank, played by the <see cref="Mixer"/>. Main thread only; the mixer is
/// reached through commands, so nothing here waits for the audio thread.
/// <para>
/// Who pulls the mix: a sound device (<see cref="AudioOutputPump"/>), a test or tool (<see cref="Render"/>), or nobody —
/// then each frame mixes its own length of sound into nothing, so sounds still start, end and cross-fade on time.
/// </para>
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Mute and unmute ramp when the event gives none: long enough not to click, short enough to feel instant.</summary>
    public const float DefaultMuteSeconds = 0.1f;

    private const float ParameterRampSeconds = 0.05f;
    private const int RenderChunkFrames = 4096;

    private readonly Runtime _runtime;
    private readonly AudioStreamer _streamer = new();
    private readonly VoiceRecord[] _records = new VoiceRecord[AudioMixer.MaxVoices];
    private readonly List<MixerCommand> _backlog = [];
    private readonly List<SwitchPlayback> _switches = [];
    private readonly Dictionary<GameObject, ObjectAudioState> _objects = [];
    private readonly List<GameObject> _deadObjects = [];
    private readonly float[] _discard = new float[RenderChunkFrames * 2];
    private readonly Random _random = new(0x5EED);
    private SoundBank? _bank;
    private bool _bankTried;
    private int[] _globalSwitches = [];
    private float[] _globalParameters = [];
    private bool[] _busMuted = [false];
    private double _discardCarry;
    private bool _deviceConnected;
    private AudioOutputPump? _pump;
    private bool _pulledByCaller;
    private bool _disposed;

    internal AudioSystem(Runtime runtime)
    {
        _runtime = runtime;
        for (int i = 0; i < _records.Length; i++)
        {
            _records[i] = new VoiceRecord();
        }
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(AudioClip), [AudioClip.Extension], AudioClip.LoadAsset));
        runtime.Content.RegisterAssetKind(new AssetKind(typeof(SoundBank), [SoundBank.FileSuffix], SoundBank.LoadAsset));
        // Events and switches are named by text and found in the bank only when played: validation looks them up.
        runtime.Content.AddValidationCheck<AudioEvent>(e => ValidationBank(runtime.Content) is { } bank && e.Name.Length > 0 && bank.FindEvent(e.Name) is null
            ? $"no audio event '{e.Name}' in {SoundBank.DefaultFile}"
            : null);
        runtime.Content.AddValidationCheck<AudioSwitch>(s => ValidationBank(runtime.Content) is not { } bank || s.Group.Length == 0 && s.State.Length == 0
            ? null
            : bank.FindSwitchGroup(s.Group) is not { } group ? $"no switch group '{s.Group}' in {SoundBank.DefaultFile}"
            : group.FindState(s.State) is null ? $"the switch group '{s.Group}' has no state '{s.State}'" : null);
    }

    /// <summary>The content's sound bank as validation reads it (nothing decoded, nothing played); null when there is none that loads.</summary>
    private static SoundBank? ValidationBank(ContentStore content) =>
        content.Exists(SoundBank.DefaultFile) ? content.Load(typeof(SoundBank), SoundBank.DefaultFile[..^SoundBank.FileSuffix.Length], []) as SoundBank : null;

    /// <summary>The mixer a sound device pulls from (<see cref="AudioMixer.Read"/> on its own thread).</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The loaded bank, loading <c>content/Audio/SoundBank.json</c> on first use; null when there is none.</summary>
    public SoundBank? Bank
    {
        get
        {
            EnsureBank();
            return _bank;
        }
    }

    /// <summary>Voices started and not yet finished (fading ones included).</summary>
    public int PlayingVoiceCount => _records.Count(r => r.InUse);

    /// <summary>True while a sound device pulls the mix.</summary>
    public bool IsOutputConnected => _deviceConnected;

    /// <summary>Replaces the bank: everything playing stops, switches and parameters return to their defaults.</summary>
    public void LoadBank(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bankTried = true;
        foreach (var r in _records)
        {
            if (r.InUse)
            {
                r.Stopping = true;
                r.Switch = null;
            }
        }
        _switches.Clear();
        _objects.Clear();
        _bank = bank;
        _globalSwitches = [.. bank.SwitchGroups.Select(g => g.DefaultState)];
        _globalParameters = [.. bank.Parameters.Select(p => p.Default)];
        _busMuted = new bool[bank.Buses.Count];
        foreach (var sound in bank.Sounds)
        {
            if (!sound.Stream)
            {
                TryDecode(sound.Clip, sound.Name);
            }
        }
        var layout = new BusLayout([.. bank.Buses.Select(b => b.ParentIndex)], [.. bank.Buses.Select(b => b.Volume)]);
        Send(new MixerCommand { Kind = MixerCommandKind.StopAll, Layout = layout });
    }

    public bool IsValidEvent(string? eventName) => eventName is not null && Bank?.FindEvent(eventName) is not null;

    public bool IsValidSwitch(string? group, string? state) =>
        group is not null && state is not null && Bank?.FindSwitchGroup(group)?.FindState(state) is not null;

    public bool IsValidParameter(string? name) => name is not null && Bank?.FindParameter(name) is not null;

    /// <summary>
    /// Runs the named event's actions on <paramref name="target"/> (null: on no object, as a global sound).
    /// Returns false, and logs once per name, for an event the bank does not have.
    /// </summary>
    public bool PostEvent(string eventName, GameObject? target = null)
    {
        if (_disposed)
        {
            return false;
        }
        var definition = eventName is null ? null : Bank?.FindEvent(eventName);
        if (definition is null)
        {
            Log.ErrorOnce("audio.event:" + eventName, "Audio", $"Unknown audio event '{eventName}'; nothing was played.{NoBankHint()}", target);
            return false;
        }
        if (target is not null && target.IsDestroyed)
        {
            Log.WarningOnce("audio.dead:" + eventName, "Audio", $"Audio event '{eventName}' was posted on a destroyed object; nothing was played.");
            return false;
        }
        var actions = definition.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            Run(actions[i], target);
        }
        return true;
    }

    /// <summary>
    /// Sets a switch group's state on <paramref name="target"/>, or globally when it is null (objects without their
    /// own state follow the global one). A group playing under the changed state cross-fades to the new track.
    /// </summary>
    public bool SetSwitch(string group, string state, GameObject? target = null)
    {
        if (_disposed)
        {
            return false;
        }
        var definition = group is null ? null : Bank?.FindSwitchGroup(group);
        var stateDefinition = state is null ? null : definition?.FindState(state);
        if (definition is null || stateDefinition is null)
        {
            Log.ErrorOnce($"audio.switch:{group}/{state}", "Audio", definition is null
                ? $"Unknown switch group '{group}'; the switch was not set.{NoBankHint()}"
                : $"Switch group '{group}' has no state '{state}'; the switch was not set.", target);
            return false;
        }
        SetSwitch(definition, stateDefinition, target);
        return true;
    }

    /// <summary>The state of a switch group as <paramref name="target"/> sees it; null for an unknown group.</summary>
    public string? GetSwitch(string group, GameObject? target = null)
    {
        var definition = Bank?.FindSwitchGroup(group);
        return definition is null ? null : definition.States.Count == 0 ? null : definition.States[EffectiveState(definition, target)].Name;
    }

    /// <summary>Sets a real-time parameter on <paramref name="target"/>, or globally when it is null.</summary>
    public bool SetParameter(string name, float value, GameObject? target = null)
    {
        if (_disposed)
        {
            return false;
        }
        var parameter = name is null ? null : Bank?.FindParameter(name);
        if (parameter is null)
        {
            Log.ErrorOnce("audio.parameter:" + name, "Audio", $"Unknown audio parameter '{name}'; it was not set.{NoBankHint()}", target);
            return false;
        }
        if (!float.IsFinite(value))
        {
            Log.WarningOnce("audio.parameter.nan:" + name, "Audio", $"Audio parameter '{name}' was given {value}; it was not set.", target);
            return false;
        }
        if (target is null)
        {
            _globalParameters[parameter.Index] = value;
        }
        else
        {
            StateOf(target).Parameters[parameter.Index] = value;
        }
        for (int slot = 0; slot < _records.Length; slot++)
        {
            var r = _records[slot];
            if (r.InUse && !r.Stopping && Reaches(parameter, r) && (target is null || r.Target == target))
            {
                SendParameters(r, slot, ParameterRampSeconds);
            }
        }
        return true;
    }

    /// <summary>A parameter's value as <paramref name="target"/> sees it; NaN for an unknown parameter.</summary>
    public float GetParameter(string name, GameObject? target = null)
    {
        var parameter = Bank?.FindParameter(name);
        return parameter is null ? float.NaN : ValueOf(parameter, target);
    }

    public bool IsBusMuted(string bus) => Bank?.FindBus(bus) is { } b && _busMuted[b.Index];

    /// <summary>Whether a sound of the bank is playing (on <paramref name="target"/>, or anywhere when null), not counting ones fading out.</summary>
    public bool IsPlaying(string soundName, GameObject? target = null)
    {
        foreach (var r in _records)
        {
            if (r.InUse && !r.Stopping && r.Sound?.Name == soundName && (target is null || r.Target == target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Plays a clip outside the bank's events (the <see cref="AudioSource"/> component).</summary>
    public VoiceHandle PlayClip(AudioClip clip, string? bus, float volume, bool loop, GameObject? target)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
        {
            return default;
        }
        int busIndex = 0;
        if (bus is not null && Bank is { } bank)
        {
            if (bank.FindBus(bus) is { } b)
            {
                busIndex = b.Index;
            }
            else
            {
                Log.WarningOnce("audio.bus:" + bus, "Audio", $"Unknown bus '{bus}'; '{clip.AssetPath}' plays on '{bank.Buses[0].Name}'.", target);
            }
        }
        bool stream = clip.LengthSeconds > 8.0 && !clip.IsDecoded;
        return Start(null, clip, busIndex, volume, 0f, loop, stream, target, 0f);
    }

    public void Stop(VoiceHandle voice, float fadeSeconds = 0f)
    {
        if (Lookup(voice) is { Stopping: false } r)
        {
            StopVoice(r, voice.Slot, fadeSeconds);
        }
    }

    public void Pause(VoiceHandle voice, float fadeSeconds = 0f)
    {
        if (Lookup(voice) is { Stopping: false, Paused: false } r)
        {
            r.Paused = true;
            Send(new MixerCommand { Kind = MixerCommandKind.Pause, Target = voice.Slot, Generation = voice.Generation, Seconds = fadeSeconds });
        }
    }

    public void Resume(VoiceHandle voice, float fadeSeconds = 0f)
    {
        if (Lookup(voice) is { Stopping: false, Paused: true } r)
        {
            r.Paused = false;
            Send(new MixerCommand { Kind = MixerCommandKind.Resume, Target = voice.Slot, Generation = voice.Generation, Seconds = fadeSeconds });
        }
    }

    /// <summary>Started, not stopped and not yet finished (a paused voice counts).</summary>
    public bool IsAlive(VoiceHandle voice) => Lookup(voice) is { Stopping: false };

    public bool IsPaused(VoiceHandle voice) => Lookup(voice) is { Stopping: false, Paused: true };

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> on the calling thread, streams
    /// decoded first, so the result is the same every run. From the first call on, frames no longer mix sound into
    /// nothing: the caller owns the timeline. Not while a sound device is connected.
    /// </summary>
    public void Render(Span<float> output)
    {
        if (_deviceConnected)
        {
            throw new InvalidOperationException("A sound device is pulling the mix; it cannot also be rendered by hand.");
        }
        _pulledByCaller = true;
        MixHere(output);
    }

    /// <summary>
    /// A sound device starts pulling <see cref="Mixer"/> from its own thread; streams are then decoded on a thread of
    /// their own. <see cref="AudioOutputPump"/> calls this; so may a test that pulls from a thread of its own.
    /// </summary>
    public void ConnectOutput() => ConnectOutput(null);

    internal void ConnectOutput(AudioOutputPump? pump)
    {
        if (_disposed || _deviceConnected)
        {
            return;
        }
        FlushBacklog();
        _pump = pump;
        _deviceConnected = true;
        _streamer.StartThread();
    }

    /// <summary>The device stopped pulling (call after its thread has stopped); frames go back to mixing into nothing.</summary>
    public void DisconnectOutput()
    {
        if (!_deviceConnected)
        {
            return;
        }
        _streamer.StopThread();
        _deviceConnected = false;
        _pump = null;
    }

    /// <summary>Frame step: finished voices, sounds of destroyed objects, queued commands; and the mix when nobody pulls it.</summary>
    internal void Update()
    {
        if (_disposed)
        {
            return;
        }
        _pump?.CheckHealth();
        TakeNotices();
        StopSoundsOfDestroyedObjects();
        FlushBacklog();
        if (!_deviceConnected && !_pulledByCaller)
        {
            double frames = _runtime.Time.UnscaledDeltaTime * AudioFormat.SampleRate + _discardCarry;
            int whole = (int)frames;
            _discardCarry = frames - whole;
            while (whole > 0)
            {
                int n = Math.Min(whole, RenderChunkFrames);
                MixHere(_discard.AsSpan(0, n * 2));
                whole -= n;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _deviceConnected = false;
        _streamer.Dispose();
    }

    private void MixHere(Span<float> output)
    {
        FlushBacklog();
        int frames = output.Length / 2;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(frames - done, RenderChunkFrames);
            _streamer.FillAll();
            Mixer.Read(output.Slice(done * 2, n * 2));
            done += n;
            TakeNotices();
        }
    }

    private void Run(AudioAction action, GameObject? target)
    {
        switch (action.Kind)
        {
            case AudioActionKind.Play:
                Play(action.Sound!, target, action.Fade);
                break;
            case AudioActionKind.PlayRandom:
                Play(action.Sounds[_random.Next(action.Sounds.Count)], target, action.Fade);
                break;
            case AudioActionKind.PlaySwitch:
                PlaySwitch(action.Group!, target, action.Fade);
                break;
            case AudioActionKind.Stop or AudioActionKind.Pause or AudioActionKind.Resume:
                for (int slot = 0; slot < _records.Length; slot++)
                {
                    var r = _records[slot];
                    if (!r.InUse || r.Stopping || !Selects(action, r, target))
                    {
                        continue;
                    }
                    var handle = new VoiceHandle(slot, r.Generation);
                    if (action.Kind == AudioActionKind.Stop)
                    {
                        StopVoice(r, slot, action.Fade);
                    }
                    else if (action.Kind == AudioActionKind.Pause)
                    {
                        Pause(handle, action.Fade);
                    }
                    else
                    {
                        Resume(handle, action.Fade);
                    }
                }
                break;
            case AudioActionKind.Mute or AudioActionKind.Unmute:
            {
                var bus = action.Bus!;
                bool mute = action.Kind == AudioActionKind.Mute;
                _busMuted[bus.Index] = mute;
                Send(new MixerCommand
                {
                    Kind = MixerCommandKind.SetBusGain,
                    Target = bus.Index,
                    Value = mute ? 0f : bus.Volume,
                    Seconds = action.Fade > 0f ? action.Fade : DefaultMuteSeconds,
                });
                break;
            }
            case AudioActionKind.SetSwitch:
                SetSwitch(action.Group!, action.State!, target);
                break;
        }
    }

    private bool Selects(AudioAction action, VoiceRecord r, GameObject? target)
    {
        if (action.Bus is { } bus)
        {
            return Feeds(r.Bus, bus.Index);
        }
        return r.Sound == action.Sound && (action.Global || r.Target == target);
    }

    /// <summary>Whether sound on <paramref name="bus"/> passes through <paramref name="ancestor"/>.</summary>
    private bool Feeds(int bus, int ancestor)
    {
        var buses = _bank?.Buses;
        for (int b = bus; b >= 0; b = buses is null ? -1 : buses[b].ParentIndex)
        {
            if (b == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private VoiceHandle Play(SoundDefinition sound, GameObject? target, float fade)
    {
        float volume = sound.Volume * (1f + ((float)_random.NextDouble() * 2f - 1f) * sound.VolumeVariation);
        float semitones = sound.Pitch + ((float)_random.NextDouble() * 2f - 1f) * sound.PitchVariation;
        return Start(sound, sound.Clip, sound.Bus.Index, Math.Max(0f, volume), semitones, sound.Loop, sound.Stream, target, fade);
    }

    private VoiceHandle Start(SoundDefinition? sound, AudioClip clip, int bus, float volume, float semitones, bool loop, bool stream, GameObject? target, float fade)
    {
        int slot = Array.FindIndex(_records, r => !r.InUse);
        string label = sound?.Name ?? clip.AssetPath;
        if (slot < 0)
        {
            Log.WarningOnce("audio.voices", "Audio", $"All {AudioMixer.MaxVoices} voices are busy; '{label}' was not played (this is said once).", target);
            return default;
        }
        PcmData? pcm = null;
        AudioStream? audioStream = null;
        try
        {
            if (stream)
            {
                audioStream = new AudioStream(clip.OpenDecoder(), loop);
            }
            else
            {
                pcm = clip.Decode();
            }
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.ErrorOnce("audio.decode:" + label, "Audio", $"Sound '{label}' cannot be read ({e.Message}); it is not played.", target);
            return default;
        }
        var r = _records[slot];
        r.InUse = true;
        r.Generation = NextGeneration(r.Generation);
        r.Sound = sound;
        r.Bus = bus;
        r.Target = target;
        r.HasTarget = target is not null;
        r.Paused = false;
        r.Stopping = false;
        r.Stream = audioStream;
        r.Switch = null;
        r.BaseGain = volume;
        r.BaseSemitones = semitones;
        ComputeParameters(r, out float gain, out float pitch);
        r.SentGain = gain;
        r.SentPitch = pitch;
        if (audioStream is not null)
        {
            _streamer.Add(audioStream);
        }
        Send(new MixerCommand
        {
            Kind = MixerCommandKind.Play,
            Target = slot,
            Generation = r.Generation,
            Value = gain,
            Pitch = pitch,
            Seconds = fade,
            Bus = bus,
            Loop = loop,
            Pcm = pcm,
            Stream = audioStream,
        });
        return new VoiceHandle(slot, r.Generation);
    }

    private static int NextGeneration(int generation) => generation == int.MaxValue ? 1 : generation + 1;

    private void StopVoice(VoiceRecord r, int slot, float fade)
    {
        r.Stopping = true;
        // A stopped track ends its switch group's playback now, so a later state change cannot bring the music back.
        if (r.Switch is { } playback)
        {
            _switches.Remove(playback);
            r.Switch = null;
        }
        Send(new MixerCommand { Kind = MixerCommandKind.Stop, Target = slot, Generation = r.Generation, Seconds = fade });
    }

    private void PlaySwitch(SwitchGroupDefinition group, GameObject? target, float fade)
    {
        foreach (var p in _switches)
        {
            if (p.Group == group && p.Target == target)
            {
                return;
            }
        }
        var playback = new SwitchPlayback(group, target) { State = EffectiveState(group, target) };
        if (group.States.Count == 0)
        {
            return;
        }
        playback.Voice = Play(group.States[playback.State].Track, target, fade);
        if (!playback.Voice.IsNone)
        {
            _records[playback.Voice.Slot].Switch = playback;
            _switches.Add(playback);
        }
    }

    private void SetSwitch(SwitchGroupDefinition group, SwitchStateDefinition state, GameObject? target)
    {
        if (target is null)
        {
            _globalSwitches[group.Index] = state.Index;
        }
        else
        {
            StateOf(target).Switches[group.Index] = state.Index;
        }
        for (int i = 0; i < _switches.Count; i++)
        {
            var p = _switches[i];
            if (p.Group != group || (target is not null && p.Target != target))
            {
                continue;
            }
            int now = EffectiveState(group, p.Target);
            if (now == p.State)
            {
                continue;
            }
            var oldTrack = group.States[p.State].Track;
            var newTrack = group.States[now].Track;
            float crossfade = group.States[now].Crossfade;
            p.State = now;
            if (oldTrack == newTrack)
            {
                continue;
            }
            if (Lookup(p.Voice) is { } old)
            {
                // The playback carries on with the new track, so the old voice leaves it before it stops.
                old.Switch = null;
                StopVoice(old, p.Voice.Slot, crossfade);
            }
            p.Voice = Play(newTrack, p.Target, crossfade);
            if (p.Voice.IsNone)
            {
                _switches.RemoveAt(i--);
                continue;
            }
            _records[p.Voice.Slot].Switch = p;
        }
    }

    private int EffectiveState(SwitchGroupDefinition group, GameObject? target)
    {
        if (target is not null && _objects.TryGetValue(target, out var state) && state.Switches[group.Index] >= 0)
        {
            return state.Switches[group.Index];
        }
        return _globalSwitches[group.Index];
    }

    private float ValueOf(ParameterDefinition parameter, GameObject? target)
    {
        if (target is not null && _objects.TryGetValue(target, out var state) && !float.IsNaN(state.Parameters[parameter.Index]))
        {
            return state.Parameters[parameter.Index];
        }
        return _globalParameters[parameter.Index];
    }

    private bool Reaches(ParameterDefinition parameter, VoiceRecord r) =>
        parameter.Sound is { } sound ? r.Sound == sound : parameter.Bus is { } bus && Feeds(r.Bus, bus.Index);

    private void ComputeParameters(VoiceRecord r, out float gain, out float pitch)
    {
        gain = r.BaseGain;
        float semitones = r.BaseSemitones;
        if (_bank is { } bank)
        {
            // By index: walking the bank's read-only list with foreach would box its enumerator on every change.
            var parameters = bank.Parameters;
            for (int i = 0; i < parameters.Count; i++)
            {
                var parameter = parameters[i];
                if (!Reaches(parameter, r))
                {
                    continue;
                }
                float mapped = parameter.Map(ValueOf(parameter, r.Target));
                if (parameter.Target == ParameterTarget.Volume)
                {
                    gain *= mapped;
                }
                else
                {
                    semitones += mapped;
                }
            }
        }
        pitch = MathF.Pow(2f, semitones / 12f);
    }

    private void SendParameters(VoiceRecord r, int slot, float seconds)
    {
        ComputeParameters(r, out float gain, out float pitch);
        if (gain != r.SentGain)
        {
            r.SentGain = gain;
            Send(new MixerCommand { Kind = MixerCommandKind.SetGain, Target = slot, Generation = r.Generation, Value = gain, Seconds = seconds });
        }
        if (pitch != r.SentPitch)
        {
            r.SentPitch = pitch;
            Send(new MixerCommand { Kind = MixerCommandKind.SetPitch, Target = slot, Generation = r.Generation, Value = pitch });
        }
    }

    private ObjectAudioState StateOf(GameObject target)
    {
        if (!_objects.TryGetValue(target, out var state))
        {
            var bank = _bank;
            state = new ObjectAudioState(bank?.SwitchGroups.Count ?? 0, bank?.Parameters.Count ?? 0);
            _objects[target] = state;
        }
        return state;
    }

    private VoiceRecord? Lookup(VoiceHandle voice)
    {
        if (voice.IsNone || (uint)voice.Slot >= (uint)_records.Length)
        {
            return null;
        }
        var r = _records[voice.Slot];
        return r.InUse && r.Generation == voice.Generation ? r : null;
    }

    private void TakeNotices()
    {
        while (Mixer.TryTakeNotice(out var notice))
        {
            var r = _records[notice.Slot];
            if (!r.InUse || r.Generation != notice.Generation)
            {
                continue;
            }
            if (r.Stream is { } stream)
            {
                if (stream.HasFailed)
                {
                    Log.Error("Audio", $"Sound '{r.Sound?.Name}' stopped: its file could not be decoded ({stream.Error}).");
                }
                _streamer.Remove(stream);
            }
            if (r.Switch is { } playback)
            {
                _switches.Remove(playback);
            }
            r.InUse = false;
            r.Sound = null;
            r.Target = null;
            r.Stream = null;
            r.Switch = null;
        }
    }

    private void StopSoundsOfDestroyedObjects()
    {
        for (int slot = 0; slot < _records.Length; slot++)
        {
            var r = _records[slot];
            if (r.InUse && !r.Stopping && r.HasTarget && r.Target!.IsDestroyed)
            {
                StopVoice(r, slot, 0f);
            }
        }
        if (_objects.Count == 0)
        {
            return;
        }
        foreach (var go in _objects.Keys)
        {
            if (go.IsDestroyed)
            {
                _deadObjects.Add(go);
            }
        }
        foreach (var go in _deadObjects)
        {
            _objects.Remove(go);
        }
        _deadObjects.Clear();
    }

    private void Send(in MixerCommand command)
    {
        // Keep order: once anything waits in the backlog, later commands queue behind it.
        if (_backlog.Count > 0 || !Mixer.TrySend(command))
        {
            _backlog.Add(command);
        }
    }

    private void FlushBacklog()
    {
        int sent = 0;
        while (sent < _backlog.Count && Mixer.TrySend(_backlog[sent]))
        {
            sent++;
        }
        if (sent > 0)
        {
            _backlog.RemoveRange(0, sent);
        }
    }

    private void EnsureBank()
    {
        if (_bankTried || _disposed)
        {
            return;
        }
        _bankTried = true;
        var content = _runtime.Content;
        if (!content.Exists(SoundBank.DefaultFile))
        {
            return;
        }
        var errors = new List<ContentError>();
        var bank = content.Load(typeof(SoundBank), SoundBank.DefaultFile[..^SoundBank.FileSuffix.Length], errors) as SoundBank;
        foreach (var e in errors)
        {
            Log.Error("Audio", e.ToString());
        }
        if (bank is not null)
        {
            LoadBank(bank);
        }
    }

    private string NoBankHint() => _bank is null ? $" (no sound bank is loaded: content/{SoundBank.DefaultFile} is missing or has errors)" : string.Empty;

    private static void TryDecode(AudioClip clip, string name)
    {
        try
        {
            clip.Decode();
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.ErrorOnce("audio.decode:" + name, "Audio", $"Sound '{name}' cannot be decoded ({e.Message}); it will not play.");
        }
    }

    /// <summary>How a sound file that cannot be read or decoded shows itself.</summary>
    private static bool IsUnreadable(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or InvalidOperationException;
}
