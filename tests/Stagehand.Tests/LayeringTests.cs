using Stagehand.Tests.Support;
using Reference = Stagehand.Tests.Support.TypeReferenceReader.Reference;

namespace Stagehand.Tests;

public class LayeringTests
{
    /// <summary>
    /// Stagehand's folders, lowest layer first. A type may use the types of its own folder, of the other folders of
    /// its layer as long as those folders form no cycle, and of every layer below; never of a layer above. The root
    /// namespace (<see cref="Runtime"/> and its options, the session-wide entry points) wires every layer together:
    /// it may use them all, and any type may name it to reach the current session. Using a member of the root counts
    /// as using the types of that member's signature, so reaching a higher layer through the runtime is caught too.
    /// </summary>
    private static readonly (string Layer, string[] Folders)[] _layers =
    [
        ("kernel", ["Core", "Timing", "Routines", "Mathematics", "Diagnostics"]),
        ("services", ["Content", "Storage", "Scenes", "Input", "Physics2D", "Audio", "Tweening", "Animation", "Rendering"]),
        ("features", ["UI", "Cameras", "Video", "Analytics"]),
        ("hosting", ["Hosting"]),
    ];

    [Fact]
    public void No_type_uses_a_higher_layer_and_the_folders_of_a_layer_form_no_cycle()
    {
        var references = TypeReferenceReader.Read(typeof(Runtime).Assembly.Location);

        var problems = new List<string>();
        var sameLayer = new List<Reference>();
        foreach (var r in references)
        {
            if (Folder(r.From) is not { } from || Folder(r.To) is not { } to || from == to)
            {
                continue;
            }
            int fromLayer = LayerOf(from, problems), toLayer = LayerOf(to, problems);
            if (fromLayer < 0 || toLayer < 0)
            {
                continue;
            }
            if (fromLayer < toLayer)
            {
                problems.Add($"{Short(r.From)} ({_layers[fromLayer].Layer}) uses {Short(r.To)} ({_layers[toLayer].Layer}) in {r.Where}");
            }
            else if (fromLayer == toLayer)
            {
                sameLayer.Add(r);
            }
        }
        foreach (var cycle in Cycles(sameLayer))
        {
            problems.Add($"the folders {string.Join(", ", cycle.Folders)} use each other:"
                + string.Concat(cycle.Edges.Select(r => $"\n    {Short(r.From)} uses {Short(r.To)} in {r.Where}")));
        }

        Assert.True(problems.Count == 0, "Stagehand's layers are broken:\n  " + string.Join("\n  ", problems.Distinct()));
    }

    /// <summary>"UI" for Stagehand.UI.Events.EventSystem; null for the root namespace and for compiler-made helpers.</summary>
    private static string? Folder(string type)
    {
        var parts = type.Split('.');
        return parts.Length > 2 && parts[0] == "Stagehand" ? parts[1] : null;
    }

    private static string Short(string type) => type["Stagehand.".Length..];

    private static int LayerOf(string folder, List<string> problems)
    {
        int index = Array.FindIndex(_layers, l => l.Folders.Contains(folder));
        if (index < 0)
        {
            problems.Add($"the folder {folder} is in no layer: add it to the table in {nameof(LayeringTests)}");
        }
        return index;
    }

    /// <summary>Folders of one layer that reach each other (strongly connected), with the references between them.</summary>
    private static List<(List<string> Folders, List<Reference> Edges)> Cycles(List<Reference> references)
    {
        var next = references.GroupBy(r => Folder(r.From)!).ToDictionary(g => g.Key, g => g.Select(r => Folder(r.To)!).ToHashSet());
        bool Reaches(string from, string to)
        {
            var seen = new HashSet<string>();
            var open = new Stack<string>([from]);
            while (open.TryPop(out var folder))
            {
                foreach (var n in next.GetValueOrDefault(folder) ?? [])
                {
                    if (n == to)
                    {
                        return true;
                    }
                    if (seen.Add(n))
                    {
                        open.Push(n);
                    }
                }
            }
            return false;
        }

        var cycles = new List<(List<string>, List<Reference>)>();
        var placed = new HashSet<string>();
        foreach (var folder in next.Keys.Order(StringComparer.Ordinal))
        {
            if (placed.Contains(folder) || !Reaches(folder, folder))
            {
                continue;
            }
            var members = next.Keys.Where(f => f == folder || Reaches(folder, f) && Reaches(f, folder)).Order(StringComparer.Ordinal).ToList();
            placed.UnionWith(members);
            var edges = references.Where(r => members.Contains(Folder(r.From)!) && members.Contains(Folder(r.To)!))
                .OrderBy(r => r.From, StringComparer.Ordinal).ThenBy(r => r.To, StringComparer.Ordinal).ToList();
            cycles.Add((members, edges));
        }
        return cycles;
    }
}
