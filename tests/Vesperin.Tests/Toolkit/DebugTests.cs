/*
 * Checks that calls on the static Debug class end up as entries in the runtime's log book, with
 * the level, category, context and text expected. Debug is handed no runtime, so each test creates
 * one before it writes and reads the entries back from that runtime's snapshot.
 */
using Stagehand;
using Stagehand.Core;
using Stagehand.Diagnostics;
using Vesperin.Toolkit;

namespace Vesperin.Tests.Toolkit;

public class DebugTests
{
    /// <summary>
    /// The calls are wrapped in delegates so that they run inside the theory, once its runtime
    /// exists, and not while the rows are built. Rows that pass no filter expect the category
    /// "Unassigned".
    /// </summary>
    public static TheoryData<Action, LogLevel, string, string> Lines => new()
    {
        { () => Debug.Log("plain"), LogLevel.Info, "Unassigned", "plain" },
        { () => Debug.LogWarning("careful", LogFilter.Audio), LogLevel.Warning, "Audio", "careful" },
        { () => Debug.LogError("broken", LogFilter.Validation), LogLevel.Error, "Validation", "broken" },
        { () => Debug.LogFormat(LogFilter.Menu, "from {0} to {1}", "A", 2), LogLevel.Info, "Menu", "from A to 2" },
        { () => Debug.LogWarningFormat(LogFilter.Loading, "{0:0.00}", 0.5f), LogLevel.Warning, "Loading", "0.50" },
        { () => Debug.LogErrorFormat(LogFilter.Inventory, "{0} items", 3), LogLevel.Error, "Inventory", "3 items" },
        { () => Debug.Assert(false, "hat lost", LogFilter.GameFlow), LogLevel.Error, "GameFlow", "Assertion failed: hat lost" },
        { () => Debug.DrawLine(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One), LogLevel.Trace, "Unassigned", "DrawLine" },
        { () => Debug.DrawRay(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, filter: LogFilter.Math), LogLevel.Trace, "Math", "DrawRay" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Every_line_carries_its_level_and_its_filter_as_category(Action write, LogLevel level, string category, string text)
    {
        using var runtime = new Runtime();
        write();
        // Fails on no entry as well as on several, so the runtime's own start must leave the book
        // empty too.
        var entry = Assert.Single(runtime.LogBook.Snapshot());
        Assert.Equal(level, entry.Level);
        Assert.Equal(category, entry.Category);
        // A partial match, because the drawing rows give only the name of the call.
        Assert.Contains(text, entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_context_object_is_named_and_a_passing_assert_writes_nothing()
    {
        using var runtime = new Runtime();
        var lantern = new GameObject("Lantern");

        Debug.Assert(true, "never written");
        Debug.LogErrorFormat(lantern, LogFilter.Interaction, "{0} refused", "Key");

        // A line from the passing assert would make two entries and fail here.
        var entry = Assert.Single(runtime.LogBook.Snapshot());
        Assert.Equal("Lantern", entry.Context);
        Assert.Equal("Key refused", entry.Message);
    }
}
