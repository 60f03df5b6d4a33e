using System.Reflection;

namespace Vesperin.Flow;

/// <summary>The assemblies whose component and asset types the game's content names, listed once for every host.</summary>
public static class GameContent
{
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(GameContent).Assembly];
}
