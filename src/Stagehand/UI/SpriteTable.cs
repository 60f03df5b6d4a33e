using Stagehand.Core;
using Stagehand.Rendering;

namespace Stagehand.UI;

/// <summary>
/// Named sprites that text shows inline with <c>&lt;sprite name=…&gt;</c>: a data asset
/// <c>{"type": "SpriteTable", "Sprites": {"coin": {"asset": "Art/UI/Coin"}}}</c>.
/// </summary>
public class SpriteTable : DataAsset
{
    public Dictionary<string, Sprite> Sprites = [];

    public Sprite? Find(string name) => Sprites.TryGetValue(name, out var sprite) ? sprite : null;
}
