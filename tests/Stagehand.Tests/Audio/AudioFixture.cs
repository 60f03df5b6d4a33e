using Stagehand.Audio;
using Stagehand.Content;
using Stagehand.Hosting;

namespace Stagehand.Tests.Audio;

/// <summary>
/// A runtime on an empty content folder with a bank of sounds made in code. The sounds are constant levels on one
/// channel, so what the mixer does to them (gain, fades, cross-fades) can be read straight off the samples.
/// </summary>
internal sealed class AudioFixture : IDisposable
{
    public const float Level = 0.5f;

    private readonly string _root;

    public AudioFixture(string bankJson, Dictionary<string, AudioClip>? extraClips = null)
    {
        _root = Directory.CreateTempSubdirectory("stagehand-audio-").FullName;
        File.WriteAllText(Path.Combine(_root, "project.json"), "{}");
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = _root });
        Host = new HeadlessHost(Runtime);
        var clips = new Dictionary<string, AudioClip>
        {
            ["left"] = Constant("left", Level, 0f, 0.5),
            ["right"] = Constant("right", 0f, Level, 0.5),
            ["both"] = Constant("both", Level, Level, 0.5),
            ["short"] = Constant("short", Level, Level, 0.1),
        };
        foreach (var (name, clip) in extraClips ?? [])
        {
            clips[name] = clip;
        }
        var errors = new List<ContentError>();
        var bank = SoundBank.Parse(bankJson, "TestBank.json", name => clips.GetValueOrDefault(name), errors);
        Assert.True(bank is not null, string.Join("\n", errors));
        Audio.LoadBank(bank!);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public AudioSystem Audio => Runtime.Audio;

    public static AudioClip Constant(string name, float left, float right, double seconds)
    {
        int frames = (int)(seconds * AudioFormat.SampleRate);
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            samples[2 * i] = left;
            samples[2 * i + 1] = right;
        }
        return AudioClip.FromSamples(name, samples, 2, AudioFormat.SampleRate);
    }

    /// <summary>Pulls the next stretch of the mix.</summary>
    public float[] Render(double seconds)
    {
        var buffer = new float[(int)Math.Round(seconds * AudioFormat.SampleRate) * 2];
        Audio.Render(buffer);
        return buffer;
    }

    public static float Left(float[] mix, int frame) => mix[2 * frame];

    public static float Right(float[] mix, int frame) => mix[2 * frame + 1];

    public static float LastLeft(float[] mix) => mix[^2];

    public static float LastRight(float[] mix) => mix[^1];

    /// <summary>The largest jump between neighbouring samples of one channel: a click shows up as a big one.</summary>
    public static float LargestStep(float[] mix)
    {
        float largest = 0f;
        for (int i = 2; i < mix.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(mix[i] - mix[i - 2]));
        }
        return largest;
    }

    public static float Peak(float[] mix) => mix.Length == 0 ? 0f : mix.Max(Math.Abs);

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
