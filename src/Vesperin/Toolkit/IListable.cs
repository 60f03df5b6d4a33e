using Stagehand.Core;

namespace Vesperin.Toolkit;

/// <summary>Anything an <see cref="XList{T}"/> can hold: it carries the identifiers of the lists that hold it.</summary>
public interface IListable
{
    /// <summary>One entry per <see cref="XList{T}"/> that holds the object.</summary>
    List<int> Owners { get; }

    /// <summary>The scene object behind the member.</summary>
    GameObject gameObject { get; }
}
