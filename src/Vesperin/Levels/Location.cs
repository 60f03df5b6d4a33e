using Stagehand.Core;
using Vesperin.Services;

namespace Vesperin.Levels;

/// <summary>
/// Marks the root object of one area of a level; exactly one area shows at a time. The start location takes the view
/// and becomes current when it is collected; every other location switches itself off.
/// </summary>
public class Location : Behaviour
{
    [SerializeField]
    private bool _startLocation;

    public bool IsStartLocation => _startLocation;

    /// <summary>Runs once, as the location manager first collects it (before it joins the list).</summary>
    public virtual void Init()
    {
        if (_startLocation)
        {
            PlayerManager.Teleport(Transform);
            LocationManager.SetCurrentLocation(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
