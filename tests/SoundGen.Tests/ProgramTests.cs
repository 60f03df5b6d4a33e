using SoundGen.Tests.Support;

namespace SoundGen.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("soundgen-content-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_folder_that_is_not_content_is_refused()
    {
        Assert.Equal(2, Program.Main([_content, "--check"]));
    }

    [Fact]
    public void An_unknown_sound_is_refused_before_anything_is_made()
    {
        File.WriteAllText(Path.Combine(_content, "project.json"), "{}");

        Assert.Equal(2, Program.Main([_content, "--only", "Sfx/Nope"]));
        Assert.False(Directory.Exists(Path.Combine(_content, "Audio")));
    }

    [Theory]
    [InlineData("good", 0)]
    [InlineData("missing", 1)]
    [InlineData("damaged", 1)]
    public void Checking_fails_on_a_missing_or_unreadable_file(string state, int exitCode)
    {
        File.WriteAllText(Path.Combine(_content, "project.json"), "{}");
        string tap = Path.Combine(_content, "Audio", "Sfx", "Tap.ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(tap)!);
        if (state == "good")
        {
            File.Copy(Path.Combine(Repository.Audio, "Sfx", "Tap.ogg"), tap);
        }
        else if (state == "damaged")
        {
            File.WriteAllBytes(tap, [.. File.ReadAllBytes(Path.Combine(Repository.Audio, "Sfx", "Tap.ogg")).Take(300)]);
        }

        Assert.Equal(exitCode, Program.Main([_content, "--check", "--only", "Sfx/Tap"]));
    }
}
