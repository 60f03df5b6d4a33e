using SoundGen.Output;
using SoundGen.Sounds;
using SoundGen.Tests.Support;

namespace SoundGen.Tests.Sounds;

/// <summary>The files in the content folder, decoded as the game decodes them, still pass every check they were made to.</summary>
public sealed class ShippedAudioTests
{
    public static TheoryData<string> Names => [.. SoundList.All.Select(f => f.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_shipped_file_passes_its_checks(string name)
    {
        var file = SoundList.All.Single(f => f.Name == name);
        string path = Path.Combine(Repository.Audio, file.FileName);
        Assert.True(File.Exists(path), $"{path} is missing: remake it with tools/SoundGen");

        var inspection = SoundCheck.Inspect(file, OggReader.Read(path, file.Kind == SoundKind.Music));

        Assert.True(inspection.Passed, string.Join("\n", inspection.Problems));
    }
}
