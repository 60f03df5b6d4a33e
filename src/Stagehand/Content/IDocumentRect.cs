using System.Numerics;

namespace Stagehand.Content;

/// <summary>
/// The transform of an object a document places with a "rect" (a UI object's): besides position, rotation and
/// scale, the rect's own keys go to it. The UI layer's rect transform is one; content knows it only through this.
/// </summary>
internal interface IDocumentRect
{
    /// <summary>The rect's own keys, in the order messages list them.</summary>
    IReadOnlyList<string> RectKeys { get; }

    /// <summary>Sets the value of one of <see cref="RectKeys"/>.</summary>
    void SetRectKey(string key, Vector2 value);
}
