namespace Stagehand.Core;

/// <summary>
/// An authored size that only makes sense above zero (a lens size, a font size, a radius; each part of a vector): content
/// with zero or less there is an error naming the file and path, not a picture divided by zero.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : Attribute
{
}
