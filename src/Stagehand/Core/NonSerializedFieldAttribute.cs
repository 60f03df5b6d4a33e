namespace Stagehand.Core;

/// <summary>Keeps a public field out of content binding and copying (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute
{
}
