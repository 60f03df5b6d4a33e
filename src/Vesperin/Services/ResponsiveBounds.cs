using Stagehand.Core;
using Stagehand.Rendering;

namespace Vesperin.Services;

/// <summary>Marks the area of a level that must always be in view: the world rectangle of its sprite (the renderer may be switched off).</summary>
public sealed class ResponsiveBounds : Behaviour
{
    [SerializeField]
    private SpriteRenderer? _spriteBounds;

    public SpriteRenderer? SpriteBounds => _spriteBounds;
}
