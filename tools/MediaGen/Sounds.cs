namespace MediaGen;

/// <summary>
/// The placeholder sound set: a click, a whoosh, three looping music tracks (the menu and one per world), the
/// paper-and-wood effects of a level (tap, pick-up, refusal, acceptance) and the reward sting of "The Rehearsal".
/// </summary>
internal static class Sounds
{
    private const int Rate = 48_000;

    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        Encode(folder, "Click", Click(), channels: 1);
        Encode(folder, "Whoosh", Whoosh(), channels: 2);
        // Whole bars at the given tempo: each file ends exactly on a bar line, so it loops without a seam.
        Encode(folder, "Music_Menu", Music(bpm: 90, root: 57, minor: true, bars: 8, seed: 1), channels: 2);
        Encode(folder, "Music_Level", Music(bpm: 120, root: 62, minor: false, bars: 8, seed: 2), channels: 2);
        Encode(folder, "Music_Dunmarrow", Music(bpm: 72, root: 52, minor: true, bars: 8, seed: 3), channels: 2);
        string sfx = Path.Combine(folder, "Sfx");
        Directory.CreateDirectory(sfx);
        Encode(sfx, "Tap", Tap(), channels: 1);
        Encode(sfx, "Pickup", Pickup(), channels: 1);
        Encode(sfx, "Refuse", Refuse(), channels: 1);
        Encode(sfx, "Accept", Accept(), channels: 2);
        string stings = Path.Combine(folder, "Stings");
        Directory.CreateDirectory(stings);
        Encode(stings, "Rehearsal", Sting(), channels: 2);
    }

    private static int StableSerial(string name)
    {
        int hash = 17;
        foreach (char c in name)
        {
            hash = unchecked(hash * 31 + c);
        }
        return hash & 0x7FFFFFFF;
    }

    /// <summary>A fingertip on card: a short, dull burst of filtered noise with a little body.</summary>
    private static float[] Tap()
    {
        int n = Rate * 90 / 1000;
        var s = new float[n];
        var random = new Random(21);
        double low = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            low += 0.25 * ((random.NextDouble() * 2 - 1) - low);
            double envelope = Math.Exp(-t * 70);
            s[i] = (float)(envelope * (0.9 * low + 0.35 * Math.Sin(2 * Math.PI * 320 * t)));
        }
        return s;
    }

    /// <summary>Paper lifted off the stage: a rustle that rises, then a soft pluck.</summary>
    private static float[] Pickup()
    {
        int n = Rate * 450 / 1000;
        var s = new float[n];
        var random = new Random(23);
        double low = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double p = (double)i / n;
            low += 0.4 * ((random.NextDouble() * 2 - 1) - low);
            double rustle = low * Math.Sin(Math.PI * Math.Min(1, p * 2.5)) * (1 - p) * 0.5;
            double pluckTime = Math.Max(0, t - 0.18);
            double pluck = t < 0.18 ? 0 : Math.Exp(-pluckTime * 14) * 0.35 * (Math.Sin(2 * Math.PI * 784 * pluckTime) + 0.4 * Math.Sin(2 * Math.PI * 1568 * pluckTime));
            s[i] = (float)(rustle + pluck);
        }
        return s;
    }

    /// <summary>A wooden "no": two low knocks, the second lower.</summary>
    private static float[] Refuse()
    {
        int n = Rate * 420 / 1000;
        var s = new float[n];
        foreach (var (start, frequency) in new[] { (0.0, 196.0), (0.16, 147.0) })
        {
            for (int i = (int)(start * Rate); i < n; i++)
            {
                double t = (double)i / Rate - start;
                double envelope = Math.Exp(-t * 28);
                s[i] += (float)(envelope * 0.45 * (Math.Sin(2 * Math.PI * frequency * t) + 0.5 * Math.Sin(2 * Math.PI * frequency * 2.7 * t)));
            }
        }
        return s;
    }

    /// <summary>A bright yes: a rising fifth on a music box, spread left to right.</summary>
    private static float[] Accept()
    {
        int n = Rate * 900 / 1000;
        var s = new float[n * 2];
        AddNote(s, 0.0, 0.85, Frequency(72), 0.22, attack: 0.004, release: 0.6, pan: 0.35, harmonics: 4);
        AddNote(s, 0.14, 0.75, Frequency(79), 0.22, attack: 0.004, release: 0.55, pan: 0.65, harmonics: 4);
        return s;
    }

    /// <summary>
    /// The curtain call of the rehearsal: a music-box phrase over a warm pad, four bars at 120 beats a minute that
    /// loop without a seam while the end screen shows.
    /// </summary>
    private static float[] Sting()
    {
        const double beat = 0.5;
        int n = (int)Math.Round(16 * beat * Rate);
        var s = new float[n * 2];
        int[] pads = [62, 67, 64, 69];
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (int interval in new[] { 0, 4, 7 })
            {
                AddNote(s, bar * 4 * beat, 4 * beat, Frequency(pads[bar] + interval - 12), 0.06, attack: 0.3, release: 0.6, pan: 0.5, harmonics: 3);
            }
        }
        int[] phrase = [74, 78, 81, 86, 83, 81, 78, 79, 81, 76, 78, 74];
        for (int i = 0; i < phrase.Length; i++)
        {
            double start = i * 4 * beat / 3;
            AddNote(s, start, 1.2, Frequency(phrase[i]), 0.15, attack: 0.003, release: 0.9, pan: 0.3 + 0.4 * (i % 4) / 3.0, harmonics: 4);
        }
        return s;
    }

    private static void Encode(string folder, string name, float[] samples, int channels)
    {
        string wav = Path.Combine(Path.GetTempPath(), $"mediagen-{name}.wav");
        Wav.Write(wav, samples, channels, Rate);
        try
        {
            // A serial number of its own per sound, so that running the tool again writes the very same file.
            string serial = StableSerial(name).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Program.Run("oggenc", ["--quiet", "-q", "4", "-s", serial, "-o", Path.Combine(folder, name + ".ogg"), wav], "vorbis-tools");
        }
        finally
        {
            File.Delete(wav);
        }
        Console.WriteLine($"{name}.ogg: {samples.Length / channels / (double)Rate:0.00} s");
    }

    private static float[] Click()
    {
        int n = Rate * 40 / 1000;
        var s = new float[n];
        var random = new Random(7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double envelope = Math.Exp(-t * 160);
            s[i] = (float)(envelope * (0.6 * Math.Sin(2 * Math.PI * 1900 * t) + 0.25 * (random.NextDouble() * 2 - 1)));
        }
        return s;
    }

    private static float[] Whoosh()
    {
        int n = Rate * 700 / 1000;
        var s = new float[n * 2];
        var random = new Random(11);
        double low = 0;
        for (int i = 0; i < n; i++)
        {
            double p = (double)i / n;
            double cutoff = 300 + 3500 * Math.Sin(Math.PI * p);
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            low += a * ((random.NextDouble() * 2 - 1) - low);
            double envelope = Math.Pow(Math.Sin(Math.PI * p), 2) * 0.7;
            double pan = p;
            s[2 * i] = (float)(low * envelope * Math.Cos(pan * Math.PI / 2) * 1.4);
            s[2 * i + 1] = (float)(low * envelope * Math.Sin(pan * Math.PI / 2) * 1.4);
        }
        return s;
    }

    private static float[] Music(int bpm, int root, bool minor, int bars, int seed)
    {
        double beat = 60.0 / bpm;
        int beatsPerBar = 4;
        int n = (int)Math.Round(bars * beatsPerBar * beat * Rate);
        var s = new float[n * 2];
        int[] progression = minor ? [0, -4, 3, -2] : [0, 5, -3, 7];
        int[] third = minor ? [3, 4, 4, 4] : [4, 4, 3, 4];
        var random = new Random(seed);
        for (int bar = 0; bar < bars; bar++)
        {
            int chordRoot = root + progression[bar % progression.Length];
            int[] chord = [chordRoot, chordRoot + third[bar % third.Length], chordRoot + 7, chordRoot + 12];
            double barStart = bar * beatsPerBar * beat;
            // A soft pad that swells and fades within its bar, so bar edges (and the loop point) are quiet joins.
            foreach (int note in chord[..3])
            {
                AddNote(s, barStart, beatsPerBar * beat, Frequency(note - 12), 0.07, attack: 0.4, release: 0.5, pan: 0.5, harmonics: 3);
            }
            for (int step = 0; step < beatsPerBar * 2; step++)
            {
                int note = chord[(step + random.Next(2)) % chord.Length] + 12;
                double pan = 0.25 + 0.5 * ((step % 4) / 3.0);
                AddNote(s, barStart + step * beat / 2, beat * 0.45, Frequency(note), 0.09, attack: 0.005, release: 0.2, pan: pan, harmonics: 2);
            }
        }
        return s;
    }

    private static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    private static void AddNote(float[] stereo, double start, double length, double frequency, double level, double attack, double release, double pan, int harmonics)
    {
        int frames = stereo.Length / 2;
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        double left = Math.Cos(pan * Math.PI / 2);
        double right = Math.Sin(pan * Math.PI / 2);
        for (int i = 0; i < count && from + i < frames; i++)
        {
            double t = (double)i / Rate;
            double envelope = Math.Min(1, t / attack) * Math.Min(1, (length - t) / release);
            double v = 0;
            for (int h = 1; h <= harmonics; h++)
            {
                v += Math.Sin(2 * Math.PI * frequency * h * t) / (h * h);
            }
            v *= envelope * level;
            stereo[2 * (from + i)] += (float)(v * left);
            stereo[2 * (from + i) + 1] += (float)(v * right);
        }
    }
}
