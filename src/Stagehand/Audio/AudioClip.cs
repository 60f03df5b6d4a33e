using Stagehand.Content;
using Stagehand.Core;

namespace Stagehand.Audio;

/// <summary>
/// A sound: an OGG Vorbis file of the content (<c>{"asset": "Audio/Click"}</c>) or samples made in code.
/// Loading reads only the file's headers; <see cref="Decode"/> reads it all once and keeps the result, which is
/// how short effects are played. Long sounds are streamed from the file instead.
/// </summary>
public sealed class AudioClip : IAsset
{
    public const string Extension = ".ogg";

    private readonly object _decodeLock = new();
    private PcmData? _pcm;

    private AudioClip(string assetPath, string? filePath, int channels, int sampleRate, long frames, PcmData? pcm)
    {
        AssetPath = assetPath;
        FilePath = filePath;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        _pcm = pcm;
    }

    public string AssetPath { get; }

    /// <summary>The file it streams and decodes from; null for sounds made in code.</summary>
    public string? FilePath { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Length in frames (one sample per channel) at <see cref="SampleRate"/>.</summary>
    public long Frames { get; }

    public double LengthSeconds => (double)Frames / SampleRate;

    /// <summary>True once the whole sound is in memory.</summary>
    public bool IsDecoded => Volatile.Read(ref _pcm) is not null;

    /// <summary>A sound from samples: interleaved, one or two channels, any sample rate.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        int frames = samples.Length / channels;
        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] = samples[i * channels];
            stereo[2 * i + 1] = samples[i * channels + channels - 1];
        }
        return new AudioClip(name, null, channels, sampleRate, frames, new PcmData(stereo, sampleRate));
    }

    /// <summary>Reads an OGG Vorbis file's headers. Null (with <paramref name="error"/>) when it is not one.</summary>
    public static AudioClip? Open(string filePath, string assetPath, out string? error)
    {
        try
        {
            using var decoder = new VorbisDecoder(filePath);
            if (decoder.SampleRate is < 8000 or > 192_000)
            {
                error = $"sample rate {decoder.SampleRate} Hz is not supported";
                return null;
            }
            error = null;
            return new AudioClip(assetPath, filePath, decoder.Channels, decoder.SampleRate, Math.Max(0, decoder.TotalFrames), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException or NullReferenceException or InvalidOperationException)
        {
            // NVorbis reports damaged streams with a variety of exceptions.
            error = $"not a readable OGG Vorbis file ({e.Message})";
            return null;
        }
    }

    /// <summary>The whole sound in memory, decoded on first use and kept.</summary>
    internal PcmData Decode()
    {
        var pcm = Volatile.Read(ref _pcm);
        if (pcm is not null)
        {
            return pcm;
        }
        lock (_decodeLock)
        {
            if (_pcm is not null)
            {
                return _pcm;
            }
            using var decoder = new VorbisDecoder(FilePath!);
            var samples = new List<float>(checked((int)Math.Min(Frames * 2 + 1024, int.MaxValue / 2)));
            var block = new float[8192];
            int frames;
            while ((frames = decoder.Read(block)) > 0)
            {
                samples.AddRange(block.AsSpan(0, frames * 2));
            }
            Volatile.Write(ref _pcm, new PcmData([.. samples], SampleRate));
            return _pcm;
        }
    }

    /// <summary>A fresh reader from the start of the sound, for streaming.</summary>
    internal IAudioDecoder OpenDecoder()
    {
        var pcm = Volatile.Read(ref _pcm);
        return pcm is not null ? new PcmDecoder(pcm) : new VorbisDecoder(FilePath!);
    }

    internal static object? LoadAsset(ContentStore content, string file, string assetPath, List<ContentError> errors)
    {
        var clip = Open(content.FullPath(file)!, assetPath, out var error);
        if (clip is null)
        {
            errors.Add(new ContentError(file, "$", error!));
        }
        return clip;
    }

    public override string ToString() => $"AudioClip '{AssetPath}' {Channels}ch {SampleRate} Hz {LengthSeconds:0.###} s";
}
