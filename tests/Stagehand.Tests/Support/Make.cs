using Stagehand.Core;

namespace Stagehand.Tests.Support;

/// <summary>Small builders for object trees in tests.</summary>
public static class Make
{
    /// <summary>An object created inactive, so components can be added before anything wakes.</summary>
    public static GameObject Inactive(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        return go;
    }

    public static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
