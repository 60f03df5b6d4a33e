using System.Numerics;
using Stagehand.Audio;
using Stagehand.Core;
using Stagehand.Rendering;

namespace Vesperin.Interactions;

/// <summary>
/// One inventory item, an authored asset. Items are compared by identity: the inventory holds an item when it holds
/// this very asset. Its asset name appears in analytics event names and diagnostics.
/// </summary>
public sealed class ItemData : DataAsset
{
    [SerializeField]
    private string? _guid;

    /// <summary>The drag proxy's scale while this item is dragged; zero means (1, 1, 1).</summary>
    [SerializeField]
    private Vector3 _scale;

    [SerializeField]
    private Sprite? _worldSprite;

    [SerializeField]
    private Sprite? _inventorySprite;

    [SerializeField]
    private AudioEvent? _positiveUseAudioEvent;

    [SerializeField]
    private AudioEvent? _negativeUseAudioEvent;

    [SerializeField]
    private AudioEvent? _pickupAudioEvent;

    public string? GUID => _guid;

    public Vector3 Scale => _scale;

    public Sprite? WorldSprite => _worldSprite;

    public Sprite? InventorySprite => _inventorySprite;

    public AudioEvent? PositiveUseAudio => _positiveUseAudioEvent;

    public AudioEvent? NegativeUseAudio => _negativeUseAudioEvent;

    public AudioEvent? PickupAudio => _pickupAudioEvent;
}
