/*
 * Sets up a content folder and a second folder outside it, joins them with symbolic links or adds
 * pipes, and checks what FullPath, Load and ValidateAll make of the result. The constructor fills
 * both folders and Dispose removes them; xUnit creates a new instance for each test, so links made
 * in one do not reach another. Links and pipes are put in place before the session opens.
 * Validation that might never return runs under a time limit.
 */
using Stagehand.Tests.Support;

namespace Stagehand.Tests.Content;

/// <summary>The content folder's edge: what is inside is decided by where a path really leads, links followed.</summary>
public sealed class ContentRootTests : IDisposable
{
    private readonly ContentFixture _content = new();
    private readonly string _outside = TempFolder.Create("outside");

    public ContentRootTests()
    {
        _content.Write("Scenes/Start.scene.json", """{ "objects": [ { "name": "A" } ] }""")
            .Write("Data/Note.asset.json", """{ "type": "Note" }""");
        // The outside documents are as valid as the inside one, so a refusal is due to where they
        // lie and not to what they hold.
        File.WriteAllText(Path.Combine(_outside, "Secret.asset.json"), """{ "type": "Note" }""");
        Directory.CreateDirectory(Path.Combine(_outside, "More"));
        File.WriteAllText(Path.Combine(_outside, "More", "Other.asset.json"), """{ "type": "Note" }""");
    }

    public void Dispose()
    {
        _content.Dispose();
        TempFolder.Delete(_outside);
    }

    private string InContent(string relative) => Path.Combine(_content.Root, relative);

    [Fact]
    public void A_link_leading_out_of_the_folder_is_outside_whatever_its_name_says()
    {
        // Both links have ordinary names under Data, and only following them reveals that they
        // lead outside.
        File.CreateSymbolicLink(InContent("Data/Secret.asset.json"), Path.Combine(_outside, "Secret.asset.json"));
        Directory.CreateSymbolicLink(InContent("Data/More"), Path.Combine(_outside, "More"));
        // A link inside that leads to a link leading out is still out.
        File.CreateSymbolicLink(InContent("Data/Hop.asset.json"), InContent("Data/Secret.asset.json"));
        // A relative target counts from the link's own folder, so this leads to
        // Data/Note.asset.json and stays inside.
        File.CreateSymbolicLink(InContent("Data/Alias.asset.json"), "Note.asset.json");
        using var session = new TestSession(_content);
        var content = session.Runtime.Content;

        Assert.Null(content.FullPath("Data/Secret.asset.json"));
        Assert.Null(content.FullPath("Data/More/Other.asset.json"));
        Assert.Null(content.FullPath("Data/Hop.asset.json"));
        // FullPath returns the file a link leads to, not the link's own path.
        Assert.Equal(RealPathOf(InContent("Data/Note.asset.json")), content.FullPath("Data/Alias.asset.json"));
        Assert.Null(content.Load<Stagehand.Core.DataAsset>("Data/Secret"));
        Assert.NotNull(content.Load<Stagehand.Core.DataAsset>("Data/Alias"));

        var errors = content.ValidateAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith("Data/Secret.asset.json: $: a link to", StringComparison.Ordinal) && e.Contains("outside the content folder"));
        // A folder link leading out is reported once, as itself, and is not walked, so the
        // document behind it must not appear in the errors.
        Assert.Contains(errors, e => e.StartsWith("Data/More: $: a link to", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Data/Hop.asset.json: $:", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains("Other.asset.json", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.StartsWith("Data/Alias", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_loop_of_folder_links_neither_traps_validation_nor_resolves()
    {
        // The link points at the folder that contains it, so a walk that followed it blindly would
        // go through Data/Loop/Loop and on without end.
        Directory.CreateSymbolicLink(InContent("Data/Loop"), InContent("Data"));
        // These two links lead only to each other, so no real file is ever reached.
        File.CreateSymbolicLink(InContent("Data/Ping.asset.json"), InContent("Data/Pong.asset.json"));
        File.CreateSymbolicLink(InContent("Data/Pong.asset.json"), InContent("Data/Ping.asset.json"));
        using var session = new TestSession(_content);

        var errors = await Fixtures.WithinSeconds(() => session.Runtime.Content.ValidateAll(), "validating a folder that links to itself");

        Assert.Null(session.Runtime.Content.FullPath("Data/Ping.asset.json"));
        Assert.Contains(errors, e => e.File == "Data/Ping.asset.json");
        // The folder link stays inside: not an error, and its files are not listed twice.
        Assert.DoesNotContain(errors, e => e.File.StartsWith("Data/Loop", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_pipe_named_like_a_document_is_refused_without_waiting_on_it()
    {
        // The pipe test applies to Linux; elsewhere it returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Opening a pipe for reading blocks until something opens it for writing, which nothing
        // does here. Validation therefore has to look at the kind of file before opening it.
        Fixtures.MakeFifo(InContent("Data/Pipe.asset.json"));
        // The check covers art files as well as JSON documents.
        Fixtures.MakeFifo(InContent("Art/Pipe.png"));
        using var session = new TestSession(_content);

        var errors = await Fixtures.WithinSeconds(() => session.Runtime.Content.ValidateAll(), "validating content holding pipes");

        Assert.Contains(errors, e => e.File == "Data/Pipe.asset.json" && e.Message.Contains("not a regular file", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "Art/Pipe.png" && e.Message.Contains("not a regular file", StringComparison.Ordinal));
    }

    /// <summary>
    /// ResolveLinkTarget(true) follows a chain of links to its end and gives null for a path that
    /// is not a link, in which case the path itself is used.
    /// </summary>
    private static string RealPathOf(string path) => Path.GetFullPath(new FileInfo(path).ResolveLinkTarget(true)?.FullName ?? path);
}
