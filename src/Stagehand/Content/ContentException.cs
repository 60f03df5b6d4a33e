namespace Stagehand.Content;

/// <summary>Thrown by content calls that were asked to fail loudly; carries every error found.</summary>
public sealed class ContentException(IReadOnlyList<ContentError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors; the first: {errors[0]}")
{
    public IReadOnlyList<ContentError> Errors { get; } = errors;
}
