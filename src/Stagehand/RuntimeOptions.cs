using System.Reflection;

namespace Stagehand;

/// <summary>How a runtime is set up: where content and data live and which assemblies hold content types.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The content root; <see cref="Content.ContentStore.FindDefaultRoot"/> when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The data folder for preferences, logs and queues; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Assemblies whose types content may name (Stagehand's own are always included).</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The command line the session was started with (the game reads its own switches from it).</summary>
    public Hosting.LaunchOptions? Launch { get; init; }

    /// <summary>The game's check of what it cannot start without, run by a launched session before its first scene.</summary>
    public Hosting.StartupCheck? StartupCheck { get; init; }

    /// <summary>The analytics endpoint the command line names, if it does; it wins over the project's.</summary>
    public string? AnalyticsEndpoint => Launch?.AnalyticsEndpoint;
}
