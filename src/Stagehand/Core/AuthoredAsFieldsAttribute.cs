namespace Stagehand.Core;

/// <summary>
/// Marks a class that can be enumerated (a collection) as authored through its fields, like any record, instead of
/// as a list of items: a table kept as plain arrays, say, whose stored form is those arrays.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class AuthoredAsFieldsAttribute : Attribute
{
}
