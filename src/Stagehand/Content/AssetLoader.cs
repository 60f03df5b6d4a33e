namespace Stagehand.Content;

/// <summary>
/// Loads one kind of asset from a file. <paramref name="file"/> is the path relative to the content root with its
/// extension; <paramref name="assetPath"/> the same without it. Problems go to <paramref name="errors"/>; return
/// null when the file cannot be used.
/// </summary>
public delegate object? AssetLoader(ContentStore content, string file, string assetPath, List<ContentError> errors);

/// <summary>A kind of asset: the type it yields, the file endings it reads, and how.</summary>
public sealed record AssetKind(Type AssetType, IReadOnlyList<string> Extensions, AssetLoader Load);
