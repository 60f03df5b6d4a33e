/*
 * Holds one character's identifier, name and clip list; Puppet exposes the list and searches it by
 * clip, skipping null entries and treating a null list as nothing found.
 */
using Stagehand.Core;

namespace Vesperin.Characters;

/// <summary>The clips of one character.</summary>
public sealed class PuppetData : DataAsset
{
    [SerializeField]
    private string? _guid;

    [SerializeField]
    private string? _puppetName;

    [SerializeField]
    private List<AnimationData?>? _animationsData = [];

    public string? GUID => _guid;

    public string? PuppetName
    {
        get => _puppetName;
        set => _puppetName = value;
    }

    public List<AnimationData?>? AnimationsData
    {
        get => _animationsData;
        set => _animationsData = value;
    }
}
