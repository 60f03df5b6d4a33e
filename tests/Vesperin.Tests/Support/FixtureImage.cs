using Stagehand.Core;

namespace Vesperin.Tests.Support;

/// <summary>A shared asset that stands in for a picture in the fixture records.</summary>
public sealed class FixtureImage : DataAsset
{
    public string Label = "";
}
