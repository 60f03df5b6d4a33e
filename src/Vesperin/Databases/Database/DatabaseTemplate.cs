using Stagehand.Core;

namespace Vesperin.Databases.Database;

/// <summary>Base of the authored databases. <see cref="Update"/> is the authoring-time refresh.</summary>
public abstract class DatabaseTemplate : DataAsset
{
    public virtual void Update()
    {
    }
}
