using Stagehand.Core;

namespace Stagehand.Bench;

/// <summary>A behaviour with an update hook that does a little work.</summary>
public sealed class Ticker : Behaviour
{
    public int Updates;

    protected override void Update() => Updates++;
}
