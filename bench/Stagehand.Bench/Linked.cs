using Stagehand.Core;

namespace Stagehand.Bench;

/// <summary>Authored data with a reference, for the scene-load measure.</summary>
public sealed class Linked : Behaviour
{
    public float Weight;
    public List<string> Tags = [];
    public GameObject? Next;
}
