using System.Collections.Concurrent;
using System.Reflection;
using Stagehand.Core;
using Stagehand.Diagnostics;

namespace Stagehand.UI.Events;

/// <summary>
/// A call bound in content, such as a button's click handler:
/// <c>{"target": {"ref": "id"}, "method": "CALLBACK_BUTTON_START"}</c>. It calls the method of that name, public or
/// private, on the target: on that component when the reference names one (<c>"component": "Type"</c>), otherwise on
/// every component of the target object that has it, in component order.
/// <para>
/// At most one fixed argument may be given (<c>"intArgument": 3</c>, or a float, string or bool one) and the method
/// must take exactly it. Without one the method takes nothing, or, where the caller hands the event's own data (an
/// event trigger's pointer record, a scroll position), one parameter of that type.
/// </para>
/// A method that is not there is a content error when the document loads; a call that cannot be made later (its
/// target destroyed, a call made in code) is logged once and skipped.
/// </summary>
public sealed class PersistentCall
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Fixed, Type? Event), MethodInfo?> _methods = new();

    private readonly object?[] _oneArgument = new object?[1];

    // The field names are the authored keys.

    /// <summary>The object or component called.</summary>
    public Core.Object? target;

    /// <summary>The method's name.</summary>
    public string? method;

    public int? intArgument;

    public float? floatArgument;

    public string? stringArgument;

    public bool? boolArgument;

    public PersistentCall()
    {
    }

    public PersistentCall(Core.Object target, string method)
    {
        this.target = target;
        this.method = method;
    }

    /// <summary>Runs every call in order; a failing call is logged and the next still runs.</summary>
    public static void InvokeAll(List<PersistentCall>? calls, Component owner, object? eventData = null)
    {
        if (calls is null)
        {
            return;
        }
        // A handler may change the list (a button rebinding itself); run the calls it had when the event came.
        int count = calls.Count;
        for (int i = 0; i < count && i < calls.Count; i++)
        {
            calls[i]?.Invoke(owner, eventData);
        }
    }

    /// <summary>Reports each call of <paramref name="calls"/> that cannot be made, at <c>.member[i]...</c>.</summary>
    public static void CheckAll(List<PersistentCall>? calls, string member, Type? eventDataType, Action<string, string> report)
    {
        if (calls is null)
        {
            return;
        }
        for (int i = 0; i < calls.Count; i++)
        {
            if (calls[i] is null)
            {
                report($".{member}[{i}]", "a call is {\"target\": {\"ref\": \"id\"}, \"method\": \"Name\"}");
            }
            else if (calls[i].Problem(eventDataType) is { } problem)
            {
                report($".{member}[{i}]{problem.Path}", problem.Message);
            }
        }
    }

    /// <summary>Calls the method; <paramref name="owner"/> is the component the call belongs to (for the log).</summary>
    public void Invoke(Component owner, object? eventData = null)
    {
        var eventType = eventData?.GetType();
        if (Problem(eventType) is { } problem)
        {
            Log.ErrorOnce($"persistent-call:{owner.InstanceId}:{target?.InstanceId}:{method}", "UI",
                $"{owner.Name} ({owner.GetType().Name}) cannot call {Describe()}: {problem.Message}.", owner);
            return;
        }
        switch (target)
        {
            case Component component:
                Call(component, Find(component.GetType(), eventType)!, eventData, owner);
                break;
            case GameObject go:
                var components = go.Runtime.Objects.RentComponentList();
                components.AddRange(go.Components);
                foreach (var c in components)
                {
                    if (!c.IsDestroyed && Find(c.GetType(), eventType) is { } m)
                    {
                        Call(c, m, eventData, owner);
                    }
                }
                go.Runtime.Objects.ReturnComponentList(components);
                break;
        }
    }

    public override string ToString() => Describe();

    private string Describe() => $"{(target is null ? "(no target)" : target.Name)}.{method}({ArgumentText()})";

    private string ArgumentText() =>
        intArgument?.ToString(System.Globalization.CultureInfo.InvariantCulture)
        ?? floatArgument?.ToString(System.Globalization.CultureInfo.InvariantCulture)
        ?? (stringArgument is not null ? $"\"{stringArgument}\"" : null)
        ?? boolArgument?.ToString()
        ?? string.Empty;

    private int FixedArgumentCount =>
        (intArgument.HasValue ? 1 : 0) + (floatArgument.HasValue ? 1 : 0) + (stringArgument is not null ? 1 : 0) + (boolArgument.HasValue ? 1 : 0);

    private Type? FixedArgumentType =>
        intArgument.HasValue ? typeof(int)
        : floatArgument.HasValue ? typeof(float)
        : stringArgument is not null ? typeof(string)
        : boolArgument.HasValue ? typeof(bool)
        : null;

    private object? FixedArgument => (object?)intArgument ?? (object?)floatArgument ?? (object?)stringArgument ?? boolArgument;

    private (string Path, string Message)? Problem(Type? eventType)
    {
        if (target is null)
        {
            return (".target", "a call needs a target, {\"ref\": \"id\"}");
        }
        if (target.IsDestroyed)
        {
            return (".target", $"its target {target.Name} is destroyed");
        }
        if (string.IsNullOrEmpty(method))
        {
            return (".method", "a call needs a method name");
        }
        if (FixedArgumentCount > 1)
        {
            return ("", "give at most one of intArgument, floatArgument, stringArgument, boolArgument");
        }
        bool found = target switch
        {
            Component component => Find(component.GetType(), eventType) is not null,
            GameObject go => go.Components.Any(c => !c.IsDestroyed && Find(c.GetType(), eventType) is not null),
            _ => false,
        };
        if (found)
        {
            return null;
        }
        string takes = FixedArgumentType is { } fixedType ? "taking one " + fixedType.Name
            : eventType is not null ? $"taking nothing or a {eventType.Name}" : "taking nothing";
        return (".method", target is GameObject
            ? $"no component of '{target.Name}' has a method '{method}' {takes}"
            : $"{target.GetType().Name} on '{target.Name}' has no method '{method}' {takes}");
    }

    /// <summary>The method to call on a component of <paramref name="type"/>, or null.</summary>
    private MethodInfo? Find(Type type, Type? eventType)
    {
        var fixedType = FixedArgumentType;
        // With a fixed argument the event's data is not passed, so it does not take part in the choice.
        var key = (type, method!, fixedType, fixedType is null ? eventType : null);
        return _methods.GetOrAdd(key, static k => Search(k.Type, k.Name, k.Fixed, k.Event));
    }

    private static MethodInfo? Search(Type type, string name, Type? fixedType, Type? eventType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? takingEvent = null;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Core.Object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType.IsByRef)
                {
                    continue;
                }
                var parameters = m.GetParameters();
                if (fixedType is not null)
                {
                    if (parameters.Length == 1 && parameters[0].ParameterType == fixedType)
                    {
                        return m;
                    }
                }
                else if (parameters.Length == 0)
                {
                    return m;
                }
                else if (eventType is not null && takingEvent is null && parameters.Length == 1
                    && !parameters[0].ParameterType.IsByRef && parameters[0].ParameterType.IsAssignableFrom(eventType))
                {
                    takingEvent = m;
                }
            }
        }
        return takingEvent;
    }

    private void Call(Component component, MethodInfo m, object? eventData, Component owner)
    {
        object?[]? arguments = null;
        if (m.GetParameters().Length == 1)
        {
            _oneArgument[0] = FixedArgumentType is null ? eventData : FixedArgument;
            arguments = _oneArgument;
        }
        try
        {
            m.Invoke(component, arguments);
        }
        catch (TargetInvocationException e)
        {
            Log.Error("UI", $"Exception in {component.GetType().Name}.{m.Name}, called by {owner.Name} ({owner.GetType().Name}): {e.InnerException ?? e}", component);
        }
        finally
        {
            _oneArgument[0] = null;
        }
    }
}
