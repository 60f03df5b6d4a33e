using Stagehand.Animation;
using Stagehand.Core;

namespace Vesperin.Interactions;

/// <summary>
/// A sheet of paper with two sides: the first tap turns it from side A (the animator's "FirstFlip" bool), every later
/// tap turns it back and forth ("FlipAtoB", "FlipBtoA") and counts as an achievement. Its companions turn with it,
/// each before the sheet itself. The animator's states are scene content; the sheet only sets parameters.
/// </summary>
public class PaperFlipInteraction : InteractionBase
{
    public const string ANIMATOR_FIRSTFLIP_PARAM = "FirstFlip";
    public const string ANIMATOR_FLIPATOB_PARAM = "FlipAtoB";
    public const string ANIMATOR_FLIPBTOA_PARAM = "FlipBtoA";

    [SerializeField]
    protected List<ProxyFlip?> _proxyFlips = [];

    protected int _animatorFirstFlipParamHash = -1;
    protected int _animatorFlipAtoBParamHash = -1;
    protected int _animatorFlipBtoAParamHash = -1;
    protected bool _firstFlip = true;
    protected bool _sideAVisible = true;

    public bool FirstFlip => _firstFlip;

    public bool SideAVisible => _sideAVisible;

    public IReadOnlyList<ProxyFlip?> ProxyFlips => _proxyFlips;

    /// <summary>Every registration returns the sheet (and its companions) to before the first flip.</summary>
    public override void Init_Interaction()
    {
        base.Init_Interaction();
        SetupAnimReferences();
        _firstFlip = true;
        _sideAVisible = true;
        InitProxies();
    }

    public override void SetupAnimReferences()
    {
        base.SetupAnimReferences();
        SetupHashes(out _animatorFirstFlipParamHash, out _animatorFlipAtoBParamHash, out _animatorFlipBtoAParamHash);
    }

    public override void Click()
    {
        if (!IsInteractionActive)
        {
            return;
        }
        FlipAnim();
        PlayPositiveUseAudio();
    }

    public virtual void FlipAnim()
    {
        FlipProxies();
        if (Turn(_animator, ref _firstFlip, ref _sideAVisible, _animatorFirstFlipParamHash, _animatorFlipAtoBParamHash, _animatorFlipBtoAParamHash))
        {
            RaiseOnInteractGlobal();
        }
    }

    public void InitProxies()
    {
        foreach (var proxy in _proxyFlips)
        {
            if (proxy.Exists())
            {
                proxy.Init_Interaction();
            }
        }
    }

    public void FlipProxies()
    {
        foreach (var proxy in _proxyFlips)
        {
            if (proxy.Exists())
            {
                proxy.FlipAnim();
            }
        }
    }

    internal static void SetupHashes(out int p_firstFlip, out int p_flipAtoB, out int p_flipBtoA)
    {
        p_firstFlip = Animator.StringToHash(ANIMATOR_FIRSTFLIP_PARAM);
        p_flipAtoB = Animator.StringToHash(ANIMATOR_FLIPATOB_PARAM);
        p_flipBtoA = Animator.StringToHash(ANIMATOR_FLIPBTOA_PARAM);
    }

    /// <summary>
    /// Turns a sheet over on its animator: the first time the "FirstFlip" bool, then the trigger towards the side that
    /// does not show. True when it was not the first flip.
    /// </summary>
    internal static bool Turn(Animator? p_animator, ref bool p_firstFlip, ref bool p_sideAVisible, int p_firstFlipHash, int p_flipAtoBHash, int p_flipBtoAHash)
    {
        if (p_firstFlip)
        {
            p_firstFlip = false;
            if (p_animator.Exists())
            {
                p_animator.SetBool(p_firstFlipHash, true);
            }
            p_sideAVisible = false;
            return false;
        }
        if (p_animator.Exists())
        {
            p_animator.SetTrigger(p_sideAVisible ? p_flipAtoBHash : p_flipBtoAHash);
        }
        p_sideAVisible = !p_sideAVisible;
        return true;
    }
}
