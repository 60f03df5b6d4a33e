namespace Stagehand.Content;

/// <summary>One problem in a content document: the file (relative to the content root), where in it, and what.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
