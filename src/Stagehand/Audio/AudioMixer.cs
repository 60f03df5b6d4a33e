/*
 * Turns queued commands into a finished stereo signal. Read first applies the waiting commands,
 * then renders in blocks: active voices add into the buffer of their bus, and buses add into their
 * parent or the output. Once constructed, voices, bus ramps and layout change only inside Read, so
 * they need no lock while Read has one caller at a time. A slot is taken from a Play command until
 * EndVoice, whose notice lets AudioSystem use it again; the generation ties later commands to the
 * right voice.
 */
namespace Stagehand.Audio;

/// <summary>
/// The software mixer: voices summed into buses, buses into their parents, in 32-bit float stereo at 48 kHz.
/// <see cref="Read"/> is the audio thread's only entry point; everything else reaches the mixer as commands through
/// a lock-free ring, and finished voices are reported back through another, so neither side waits for the other
/// and a steady mix allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;
    /// <summary>
    /// Upper bound for a layout's bus count, because bus indexes go straight into the arrays
    /// allocated with this size.
    /// </summary>
    public const int MaxBuses = 32;
    private const int BlockFrames = 256;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[][] _busBuffers = new float[MaxBuses][];
    private readonly Ramp[] _busGains = new Ramp[MaxBuses];
    private readonly SpscRing<MixerCommand> _commands = new(1024);
    private readonly SpscRing<MixerNotice> _notices = new(MaxVoices * 2);
    private BusLayout _layout = BusLayout.Single;
    private long _framesMixed;

    internal AudioMixer()
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            _voices[i] = new Voice();
        }
        for (int i = 0; i < MaxBuses; i++)
        {
            _busBuffers[i] = new float[BlockFrames * 2];
            _busGains[i] = new Ramp(1f);
        }
    }

    /// <summary>Frames produced since start (read from any thread).</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (interleaved stereo, values
    /// kept within -1..1). Call from one thread at a time: the device's audio thread, or a test.
    /// </summary>
    public void Read(Span<float> output)
    {
        // Commands are applied once per call, so a change takes effect at the start of a Read and
        // not between its blocks.
        Drain();
        output.Clear();
        int frames = output.Length / 2;
        int done = 0;
        while (done < frames)
        {
            // Bus buffers hold BlockFrames frames, so longer requests are split: 1000 frames
            // become 256, 256, 256 and 232.
            int n = Math.Min(frames - done, BlockFrames);
            MixBlock(output.Slice(done * 2, n * 2), n);
            done += n;
        }
        Interlocked.Add(ref _framesMixed, frames);
    }

    /// <summary>
    /// False when the ring takes no more; AudioSystem then keeps the command in its backlog and
    /// retries, preserving order.
    /// </summary>
    internal bool TrySend(in MixerCommand command) => _commands.TryEnqueue(command);

    internal bool TryTakeNotice(out MixerNotice notice) => _notices.TryDequeue(out notice);

    private void Drain()
    {
        while (_commands.TryDequeue(out var c))
        {
            Apply(c);
        }
    }

    private void Apply(in MixerCommand c)
    {
        switch (c.Kind)
        {
            case MixerCommandKind.Play:
            {
                var v = _voices[c.Target];
                if (v.Active)
                {
                    // The displaced voice is still reported, under its old generation, before the
                    // slot is overwritten.
                    EndVoice(c.Target);
                }
                v.Reset();
                v.Active = true;
                v.Generation = c.Generation;
                // The bus indexes _busBuffers while mixing, so it is forced into the current
                // layout: bus 5 of a 3-bus layout becomes bus 2.
                v.Bus = Math.Clamp(c.Bus, 0, _layout.Count - 1);
                v.Loop = c.Loop;
                v.Pcm = c.Pcm;
                v.Stream = c.Stream;
                int sourceRate = c.Pcm?.SampleRate ?? c.Stream?.SampleRate ?? AudioFormat.SampleRate;
                // Source frames to advance per output frame: a 44,100 Hz sound gives 0.91875, and
                // a pitch of 2 makes that 1.8375.
                v.BaseRate = (double)sourceRate / AudioFormat.SampleRate;
                v.Rate = v.BaseRate * c.Pitch;
                // Gain carries the volume and Fade the start, stop and pause envelope; they are
                // multiplied, so a volume change in the middle of a fade disturbs neither.
                v.Gain = new Ramp(c.Value);
                if (c.Seconds > 0f)
                {
                    v.Fade = new Ramp(0f);
                    v.Fade.MoveTo(1f, c.Seconds);
                }
                else
                {
                    v.Fade = new Ramp(1f);
                }
                break;
            }
            case MixerCommandKind.Stop:
            {
                if (Find(c) is not { } v)
                {
                    break;
                }
                // MixBlock skips paused voices, so a fade would never advance here; the voice is
                // already silent and ends at once.
                if (v.Paused)
                {
                    EndVoice(c.Target);
                    break;
                }
                v.Stopping = true;
                v.StopWhenFaded = true;
                // Stop overrides a pause still fading, and the ramp carries on to zero for the
                // stop instead.
                v.PauseWhenFaded = false;
                v.Fade.MoveTo(0f, c.Seconds);
                break;
            }
            case MixerCommandKind.Pause:
            {
                if (Find(c) is { Stopping: false, Paused: false } v)
                {
                    v.PauseWhenFaded = true;
                    v.Fade.MoveTo(0f, c.Seconds);
                }
                break;
            }
            case MixerCommandKind.Resume:
            {
                // Also accepts a voice still fading towards its pause: the pause is cancelled and
                // the fade turns back up.
                if (Find(c) is { Stopping: false } v && (v.Paused || v.PauseWhenFaded))
                {
                    v.Paused = false;
                    v.PauseWhenFaded = false;
                    v.Fade.MoveTo(1f, c.Seconds);
                }
                break;
            }
            case MixerCommandKind.SetGain:
                if (Find(c) is { } gv)
                {
                    gv.Gain.MoveTo(c.Value, c.Seconds);
                }
                break;
            case MixerCommandKind.SetPitch:
                if (Find(c) is { } pv)
                {
                    // Computed from BaseRate and not from the present rate, so repeated pitch
                    // changes do not pile up.
                    pv.Rate = pv.BaseRate * c.Value;
                }
                break;
            case MixerCommandKind.SetBusGain:
                if (c.Target >= 0 && c.Target < _layout.Count)
                {
                    _busGains[c.Target].MoveTo(c.Value, c.Seconds);
                }
                break;
            case MixerCommandKind.StopAll:
                for (int i = 0; i < MaxVoices; i++)
                {
                    if (_voices[i].Active)
                    {
                        EndVoice(i);
                    }
                }
                // Swapped only after the voices have ended, so none keeps a bus index of the old
                // layout. Fresh ramps start at the new volumes instead of gliding from the old
                // ones; without a layout, buses and gains stay as they are.
                if (c.Layout is { } layout)
                {
                    _layout = layout;
                    for (int b = 0; b < layout.Count; b++)
                    {
                        _busGains[b] = new Ramp(layout.Gains[b]);
                    }
                }
                break;
        }
    }

    private Voice? Find(in MixerCommand c)
    {
        // The unsigned cast turns negative slots into huge numbers, so one comparison rejects both
        // ends of the range.
        if ((uint)c.Target >= MaxVoices)
        {
            return null;
        }
        var v = _voices[c.Target];
        // A command for a voice that has since ended is dropped: one sent for generation 3 does
        // nothing once the slot plays generation 4.
        return v.Active && v.Generation == c.Generation ? v : null;
    }

    private void EndVoice(int slot)
    {
        var v = _voices[slot];
        // Built before Reset, so the notice carries the generation of the voice that is ending.
        var notice = new MixerNotice { Slot = slot, Generation = v.Generation };
        v.Reset();
        // The ring holds two notices per voice and a slot is reused only after its notice was read: it cannot be full.
        _notices.TryEnqueue(notice);
    }

    private void MixBlock(Span<float> output, int frames)
    {
        var layout = _layout;
        for (int b = 0; b < layout.Count; b++)
        {
            _busBuffers[b].AsSpan(0, frames * 2).Clear();
        }
        for (int i = 0; i < MaxVoices; i++)
        {
            var v = _voices[i];
            if (!v.Active || v.Paused)
            {
                continue;
            }
            bool ended = v.Pcm is not null ? MixMemory(v, _busBuffers[v.Bus], frames) : MixStream(v, _busBuffers[v.Bus], frames);
            if (ended)
            {
                EndVoice(i);
            }
        }
        // Relies on Order placing a bus before its parent; a parent mixed earlier would already
        // have been passed on without this bus's sound.
        foreach (int b in layout.Order)
        {
            var source = _busBuffers[b];
            int parent = layout.Parents[b];
            var destination = parent >= 0 ? _busBuffers[parent].AsSpan() : output;
            ref var gain = ref _busGains[b];
            for (int f = 0; f < frames; f++)
            {
                // The ramp advances once per frame even when the bus is silent, so mutes and fades
                // keep time.
                float g = gain.Next();
                destination[2 * f] += source[2 * f] * g;
                destination[2 * f + 1] += source[2 * f + 1] * g;
            }
        }
        // Limited only after all summing, so buses may exceed 1 on the way: two voices at 0.8 make
        // 1.6, and a bus gain of 0.5 brings that to an unclipped 0.8.
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    /// <summary>Returns true when the voice has finished.</summary>
    private static bool MixMemory(Voice v, float[] bus, int frames)
    {
        var samples = v.Pcm!.Samples;
        int length = v.Pcm.Frames;
        if (length == 0)
        {
            return true;
        }
        double position = v.Position;
        for (int f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!v.Loop)
                {
                    return true;
                }
                // Keeps the overshoot so the loop stays in time: with 100 frames, position 100.5
                // continues at 0.5. The remainder also copes with a rate longer than the clip.
                position %= length;
            }
            int index = (int)position;
            // Linear interpolation: position 2.25 gives 75% of frame 2 and 25% of frame 3.
            float t = (float)(position - index);
            int next = index + 1;
            if (next >= length)
            {
                // Past the last frame a loop blends into frame 0 for a smooth seam, while a
                // one-shot holds its last value.
                next = v.Loop ? 0 : index;
            }
            float left = samples[2 * index] + (samples[2 * next] - samples[2 * index]) * t;
            float right = samples[2 * index + 1] + (samples[2 * next + 1] - samples[2 * index + 1]) * t;
            float g = v.Gain.Next() * v.Fade.Next();
            bus[2 * f] += left * g;
            bus[2 * f + 1] += right * g;
            position += v.Rate;
            if (AfterFade(v))
            {
                v.Position = position;
                // True ends the voice after a stop; after a pause it is false, and the stored
                // position is where Resume continues.
                return v.Stopping;
            }
        }
        v.Position = position;
        return false;
    }

    /// <summary>
    /// Resamples between the two latest frames taken from the stream, returning true when the voice
    /// has finished. Looping is not handled here, since the stream rewinds itself.
    /// </summary>
    private static bool MixStream(Voice v, float[] bus, int frames)
    {
        var stream = v.Stream!;
        if (!v.Primed)
        {
            if (!stream.TryTake(out v.NextLeft, out v.NextRight))
            {
                return stream.IsFinished;
            }
            v.PrevLeft = v.NextLeft;
            v.PrevRight = v.NextRight;
            // A full step is due at once, so the loop below takes the second frame and output
            // begins exactly on the first.
            v.Fraction = 1.0;
            v.Primed = true;
        }
        for (int f = 0; f < frames; f++)
        {
            // Takes as many source frames as the rate has passed: a fraction of 2.5 takes two and
            // leaves 0.5.
            while (v.Fraction >= 1.0)
            {
                if (!stream.TryTake(out float l, out float r))
                {
                    // Not decoded yet: hold still rather than skip, so a late streamer causes a gap, not a jump.
                    return stream.IsFinished;
                }
                v.PrevLeft = v.NextLeft;
                v.PrevRight = v.NextRight;
                v.NextLeft = l;
                v.NextRight = r;
                v.Fraction -= 1.0;
            }
            float t = (float)v.Fraction;
            float g = v.Gain.Next() * v.Fade.Next();
            bus[2 * f] += (v.PrevLeft + (v.NextLeft - v.PrevLeft) * t) * g;
            bus[2 * f + 1] += (v.PrevRight + (v.NextRight - v.PrevRight) * t) * g;
            v.Fraction += v.Rate;
            if (AfterFade(v))
            {
                return v.Stopping;
            }
        }
        return false;
    }

    /// <summary>A fade out just reached silence: the voice stops or pauses. Returns true when mixing it should end for now.</summary>
    private static bool AfterFade(Voice v)
    {
        // Both must be zero: a fade in may also start at silence, but its target is above it.
        if (v.Fade.Value > 0f || v.Fade.Target > 0f)
        {
            return false;
        }
        if (v.StopWhenFaded)
        {
            return true;
        }
        if (v.PauseWhenFaded)
        {
            v.PauseWhenFaded = false;
            v.Paused = true;
            return true;
        }
        return false;
    }
}
