using System.Reflection;

namespace Stagehand.Core;

/// <summary>One authored member of a type: a field or property that content binds by name and copies carry.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(string name, FieldInfo field)
    {
        Name = name;
        _field = field;
        Type = field.FieldType;
        MustBePositive = field.IsDefined(typeof(PositiveAttribute));
    }

    public SerializedMember(string name, PropertyInfo property)
    {
        Name = name;
        _property = property;
        Type = property.PropertyType;
        MustBePositive = property.IsDefined(typeof(PositiveAttribute));
    }

    /// <summary>Marked <see cref="PositiveAttribute"/>: every number it holds must be above zero.</summary>
    public bool MustBePositive { get; }

    public string Name { get; }

    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}
