using Stagehand.Core;
using Vesperin.Flow;
using Vesperin.Toolkit;

namespace Vesperin.Levels;

/// <summary>
/// Collects the locations of every announced object and keeps only the current one's object active. The current
/// location changes at a start location's first collection and at a teleport's arrival.
/// </summary>
public sealed class LocationManager : BaseManager<LocationManager>
{
    private List<Location> _locations = [];
    private Location? _currentLocation;
    private readonly List<Location> _found = [];

    public IReadOnlyList<Location> Locations => _locations;

    public Location? CurrentLocation => _currentLocation;

    public override void OnPreStartManager()
    {
        base.OnPreStartManager();
        _locations = [];
    }

    public override void OnRegisterCallbacks()
    {
        base.OnRegisterCallbacks();
        LoadingManager.OnObjectLoaded += Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded += Callback_OnObjectUnLoaded;
    }

    public override void OnUnregisterCallbacks()
    {
        base.OnUnregisterCallbacks();
        LoadingManager.OnObjectLoaded -= Callback_OnObjectLoaded;
        LoadingManager.OnObjectUnloaded -= Callback_OnObjectUnLoaded;
    }

    /// <summary>Makes the location on <paramref name="p_go"/> current; an object without one changes nothing.</summary>
    public static void SetCurrentLocation(GameObject? p_go) => SetCurrentLocation(p_go.Exists() ? p_go.GetComponent<Location>() : null);

    public static void SetCurrentLocation(Location? p_location)
    {
        if (!p_location.Exists() || Instance is not { } manager)
        {
            return;
        }
        manager._currentLocation = p_location;
        manager.UpdateLocations();
    }

    /// <summary>Only the current location's object stays active.</summary>
    public void UpdateLocations()
    {
        foreach (var location in _locations)
        {
            if (location.Exists())
            {
                location.GameObject.SetActive(location == _currentLocation);
            }
        }
    }

    public void Callback_OnObjectLoaded(GameObject? p_go) => AddLocations(p_go.Exists() ? p_go.Transform : null);

    public void Callback_OnObjectUnLoaded(GameObject? p_go) => RemoveLocations(p_go.Exists() ? p_go.Transform : null);

    /// <summary>Each location under the transform not listed yet is initialised, then listed, in hierarchy order.</summary>
    public void AddLocations(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.AddFrom(p_transform.GameObject, _locations, _found, static location => location.Init());
        }
    }

    /// <summary>The locations under the transform leave the list; the current one stays named.</summary>
    public void RemoveLocations(Transform? p_transform)
    {
        if (p_transform is not null)
        {
            ComponentLists.RemoveFrom(p_transform.GameObject, _locations, _found);
        }
    }
}
