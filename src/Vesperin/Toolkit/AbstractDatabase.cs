namespace Vesperin.Toolkit;

/// <summary>A database of one kind of record, looked up by GUID.</summary>
public abstract class AbstractDatabase<T> : DatabaseTemplate where T : class
{
    public virtual T? TryFindElement(string p_guid) => null;

    public virtual void Reset()
    {
    }

    /// <summary>
    /// Collecting every asset of a type is an authoring tool's job; the running game has no asset catalogue, so this
    /// finds nothing.
    /// </summary>
    public virtual List<T> FindAssetsByType() => FindAssetsOfType<T>();

    protected static List<TAsset> FindAssetsOfType<TAsset>() => [];
}
