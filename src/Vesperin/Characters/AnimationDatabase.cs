using Stagehand.Animation;
using Stagehand.Core;
using Vesperin.Toolkit;

namespace Vesperin.Characters;

/// <summary>Every animation record. Records carry no GUID, so they are found by their clip.</summary>
public sealed class AnimationDatabase : AbstractDatabase<AnimationData>
{
    [SerializeField]
    private List<AnimationData?>? _animationsData = [];

    public List<AnimationData?>? AnimationsData => _animationsData;

    /// <summary>Authoring-time refresh: the list becomes every record the asset search finds.</summary>
    public override void Update()
    {
        _animationsData ??= [];
        _animationsData.Clear();
        _animationsData.AddRange(FindAssetsByType());
    }

    public override AnimationData? TryFindElement(string p_guid) => null;

    public override void Reset()
    {
    }

    public AnimationData? TryFindElement(AnimationClip? p_clip) => FindByClip(_animationsData, p_clip);

    /// <summary>The first record of <paramref name="p_list"/> that plays <paramref name="p_clip"/>.</summary>
    internal static AnimationData? FindByClip(List<AnimationData?>? p_list, AnimationClip? p_clip)
    {
        if (p_list is null)
        {
            return null;
        }
        foreach (var data in p_list)
        {
            if (data is not null && data.AnimClip == p_clip)
            {
                return data;
            }
        }
        return null;
    }
}
