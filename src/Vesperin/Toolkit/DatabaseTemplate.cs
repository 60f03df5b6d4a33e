using Stagehand.Core;

namespace Vesperin.Toolkit;

/// <summary>Base of the authored databases. <see cref="Update"/> is the authoring-time refresh.</summary>
public abstract class DatabaseTemplate : DataAsset
{
    public virtual void Update()
    {
    }
}
