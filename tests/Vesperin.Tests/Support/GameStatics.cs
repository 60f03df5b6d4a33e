using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Vesperin.Tests.Support;

/// <summary>
/// Every mutable static field of the game's own types (neither const nor readonly; the fields behind static events
/// and auto-properties included, and those of the game's generic bases as each class closes them), each described as
/// text so that values read in two load contexts compare.
/// </summary>
public static class GameStatics
{
    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The statics as the process holds them now, by "Type.field".</summary>
    public static Dictionary<string, string> Now(Assembly game) => Describe(game);

    /// <summary>
    /// The statics of a fresh process, before its first session: a new copy of the game (and of the platform it
    /// registers its resets with) loaded apart, each class initialised and nothing else run.
    /// </summary>
    public static Dictionary<string, string> Fresh(Assembly game)
    {
        var context = new FreshCopy(Path.GetDirectoryName(game.Location)!);
        try
        {
            var copy = context.LoadFromAssemblyName(game.GetName());
            return Describe(copy);
        }
        finally
        {
            context.Unload();
        }
    }

    private static Dictionary<string, string> Describe(Assembly game)
    {
        var statics = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in TypesWithStatics(game))
        {
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException e)
            {
                statics[NameOf(type)] = "fails to initialise: " + e.InnerException?.Message;
                continue;
            }
            foreach (var field in type.GetFields(StaticFields))
            {
                if (field.IsLiteral || field.IsInitOnly)
                {
                    continue;
                }
                statics[NameOf(type) + "." + field.Name] = Describe(field.GetValue(null), depth: 0);
            }
        }
        return statics;
    }

    /// <summary>The game's classes (not the compiler's helpers, whose caches fill as code runs), and the game's generic bases they close.</summary>
    private static IEnumerable<Type> TypesWithStatics(Assembly game)
    {
        var seen = new HashSet<Type>();
        foreach (var type in game.GetTypes())
        {
            if (type.ContainsGenericParameters || IsCompilerMade(type))
            {
                continue;
            }
            for (var each = type; each is not null && each.Assembly == game; each = each.BaseType)
            {
                if (seen.Add(each))
                {
                    yield return each;
                }
            }
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var each = type; each is not null; each = each.DeclaringType)
        {
            if (each.Name.Contains('<', StringComparison.Ordinal) || each.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                return true;
            }
        }
        return false;
    }

    private static string Describe(object? value, int depth) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        Delegate listeners => listeners.GetInvocationList().Length + " listener(s)",
        Enum member => member.ToString(),
        IFormattable number when value.GetType().IsPrimitive => number.ToString(null, CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        ICollection items => $"{NameOf(value.GetType())} of {items.Count}",
        _ when value.GetType().IsValueType && depth < 3 => "{" + string.Join(", ", value.GetType()
            .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.Name + "=" + Describe(f.GetValue(value), depth + 1))) + "}",
        _ => "a " + NameOf(value.GetType()),
    };

    private static string NameOf(Type type)
    {
        string name = type.FullName ?? type.Name;
        if (!type.IsGenericType)
        {
            return name;
        }
        string bare = type.GetGenericTypeDefinition().FullName!;
        return bare[..bare.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
    }

    /// <summary>Loads the game and the platform anew from the test's folder; everything else is shared with the test.</summary>
    private sealed class FreshCopy(string folder) : AssemblyLoadContext("fresh game statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            string path = Path.Combine(folder, assemblyName.Name + ".dll");
            return assemblyName.Name is "Vesperin" or "Stagehand" && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
