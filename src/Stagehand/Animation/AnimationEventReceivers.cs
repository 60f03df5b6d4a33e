using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Stagehand.Core;

namespace Stagehand.Animation;

/// <summary>
/// Finds, once per behaviour type and function name, the method an animation event calls, and compiles the call so
/// that firing an event allocates nothing. The method may be private or inherited; it takes nothing, an int, a bool
/// (the int parameter, true unless 0), a float, a string, an object (the event's object parameter when it fits, else
/// null) or the <see cref="AnimationEvent"/>.
/// </summary>
internal static class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> _cache = new();

    public static Action<Behaviour, AnimationEvent>? Find(Type behaviourType, string functionName) =>
        _cache.GetOrAdd((behaviourType, functionName), static key => Build(key.Item1, key.Item2));

    private static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                if (method.Name == name && !method.IsGenericMethodDefinition && Argument(method) is { } argument)
                {
                    return Compile(method, argument);
                }
            }
        }
        return null;
    }

    /// <summary>What to pass the method, or null when its signature does not suit an event.</summary>
    private static Func<Expression, Expression?>? Argument(MethodInfo method)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            return static _ => null;
        }
        if (parameters.Length > 1 || parameters[0].ParameterType.IsByRef)
        {
            return null;
        }
        var p = parameters[0].ParameterType;
        if (p == typeof(int))
        {
            return static e => Expression.Property(e, nameof(AnimationEvent.IntParameter));
        }
        if (p == typeof(bool))
        {
            // Clips carry no flag of their own: a whole number other than 0 is true.
            return static e => Expression.NotEqual(Expression.Property(e, nameof(AnimationEvent.IntParameter)), Expression.Constant(0));
        }
        if (p == typeof(float))
        {
            return static e => Expression.Property(e, nameof(AnimationEvent.FloatParameter));
        }
        if (p == typeof(string))
        {
            return static e => Expression.Property(e, nameof(AnimationEvent.StringParameter));
        }
        if (p == typeof(AnimationEvent))
        {
            return static e => e;
        }
        if (p.IsClass || p.IsInterface)
        {
            return e => Expression.TypeAs(Expression.Property(e, nameof(AnimationEvent.ObjectReferenceParameter)), p);
        }
        return null;
    }

    private static Action<Behaviour, AnimationEvent> Compile(MethodInfo method, Func<Expression, Expression?> argument)
    {
        var behaviour = Expression.Parameter(typeof(Behaviour), "behaviour");
        var animationEvent = Expression.Parameter(typeof(AnimationEvent), "animationEvent");
        var instance = Expression.Convert(behaviour, method.DeclaringType!);
        var arg = argument(animationEvent);
        var call = arg is null ? Expression.Call(instance, method) : Expression.Call(instance, method, arg);
        return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, behaviour, animationEvent).Compile();
    }
}
