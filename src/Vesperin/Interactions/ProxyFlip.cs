using Stagehand.Animation;
using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>
/// A companion of a paper flip: it turns with the sheet, through the same animator parameters, and raises nothing.
/// Tapping a companion does nothing.
/// </summary>
public class ProxyFlip : InteractionBase
{
    public const string ANIMATOR_FIRSTFLIP_PARAM = PaperFlipInteraction.ANIMATOR_FIRSTFLIP_PARAM;
    public const string ANIMATOR_FLIPATOB_PARAM = PaperFlipInteraction.ANIMATOR_FLIPATOB_PARAM;
    public const string ANIMATOR_FLIPBTOA_PARAM = PaperFlipInteraction.ANIMATOR_FLIPBTOA_PARAM;

    protected int _animatorFirstFlipParamHash = -1;
    protected int _animatorFlipAtoBParamHash = -1;
    protected int _animatorFlipBtoAParamHash = -1;
    protected bool _firstFlip = true;
    protected bool _sideAVisible = true;

    public bool FirstFlip => _firstFlip;

    public bool SideAVisible => _sideAVisible;

    /// <summary>Initialised by its sheet and by its own registration; both leave it before the first flip. It keeps no position.</summary>
    public override void Init_Interaction()
    {
        SetupAnimReferences();
        _firstFlip = true;
        _sideAVisible = true;
    }

    public override void SetupAnimReferences()
    {
        base.SetupAnimReferences();
        if (!_animator.Exists())
        {
            _animator = GetComponent<Animator>();
        }
        PaperFlipInteraction.SetupHashes(out _animatorFirstFlipParamHash, out _animatorFlipAtoBParamHash, out _animatorFlipBtoAParamHash);
    }

    public virtual void FlipAnim()
    {
        PaperFlipInteraction.Turn(_animator, ref _firstFlip, ref _sideAVisible, _animatorFirstFlipParamHash, _animatorFlipAtoBParamHash, _animatorFlipBtoAParamHash);
    }
}
