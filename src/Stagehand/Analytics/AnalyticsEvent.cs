namespace Stagehand.Analytics;

/// <summary>A named event with typed parameters, built up and then recorded (<see cref="AnalyticsClient.RecordEvent(AnalyticsEvent)"/>).</summary>
public sealed class AnalyticsEvent
{
    private readonly List<KeyValuePair<string, AnalyticsValue>> _parameters = [];

    public AnalyticsEvent(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>In the order they were first added.</summary>
    public IReadOnlyList<KeyValuePair<string, AnalyticsValue>> Parameters => _parameters;

    /// <summary>Sets a parameter; a second value under the same name replaces the first.</summary>
    public AnalyticsEvent Add(string name, AnalyticsValue value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int i = _parameters.FindIndex(p => p.Key == name);
        if (i >= 0)
        {
            _parameters[i] = new(name, value);
        }
        else
        {
            _parameters.Add(new(name, value));
        }
        return this;
    }

    public AnalyticsValue? this[string name]
    {
        get
        {
            foreach (var p in _parameters)
            {
                if (p.Key == name)
                {
                    return p.Value;
                }
            }
            return null;
        }
    }
}
