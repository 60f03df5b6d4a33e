namespace Stagehand.Tweening;

public enum ShakeRandomness
{
    /// <summary>Each shake heads back roughly the way it came, turned by up to the full randomness.</summary>
    Full,
    /// <summary>Shakes swing back and forth more evenly: a quarter of the randomness.</summary>
    Harmonic,
}
