namespace Stagehand.Core;

/// <summary>
/// Marks a private field (or a property) as authored data: content binds it by its exact name and
/// copies of the object carry its value. Public fields are authored data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute
{
}
