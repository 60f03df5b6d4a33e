using Stagehand.Core;

namespace Vesperin.Presentation;

/// <summary>Marks the object a clip is shown on, beside <see cref="FMVPlayer"/>; it has no behaviour of its own.</summary>
public sealed class FMVRenderer : Behaviour
{
}
