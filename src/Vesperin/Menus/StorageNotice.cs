using System.Numerics;
using Stagehand;
using Stagehand.Core;
using Stagehand.Mathematics;
using Stagehand.Rendering;
using Stagehand.Storage;
using Stagehand.UI;
using Vesperin.Toolkit;

namespace Vesperin.Menus;

/// <summary>
/// A small card at the top of the main menu, shown once per run, when the stored progress was not what the game
/// could use: a damaged file moved aside (the player starts afresh and should know why), or a file a newer version
/// of the game wrote (kept safe, so nothing is saved in this run). A tap on it, or some seconds, put it away.
/// Built in code over the menus, so no authored menu has to carry it.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    /// <summary>Real seconds the card stays before it goes by itself.</summary>
    public const float ShowSeconds = 15f;

    private const int SortingOrder = 2000;

    private float _shownFor;

    /// <summary>The message for the player, or null when the progress was read as it should be.</summary>
    public static string? MessageFor(PreferenceLoad load) => load.Kind switch
    {
        PreferenceLoadKind.Damaged => load.MovedTo is null
            ? "Your saved progress could not be read, so the game starts afresh."
            : "Your saved progress could not be read, so the game starts afresh. The damaged file is kept in the game's data folder.",
        PreferenceLoadKind.Newer =>
            "Your progress was saved by a newer version of Vesperin. It is kept safe: nothing is saved while you play this older version.",
        _ => null,
    };

    /// <summary>Shows the card under <paramref name="parent"/> when the stored progress calls for it; returns it, or null.</summary>
    public static StorageNotice? ShowIfNeeded(Transform parent)
    {
        if (MessageFor(Runtime.Current.Preferences.LoadResult) is not { } message)
        {
            return null;
        }
        Debug.LogWarning("Storage notice shown: " + message, LogFilter.Menu);
        var root = GameObject.CreateUI("StorageNotice");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        // Taps on the card reach it, and no further: the menu under it does not take them.
        root.AddComponent<Stagehand.UI.Events.GraphicRaycaster>();

        var card = Rect(root.Transform, "Card", anchor: new Vector2(0.5f, 1f), size: new Vector2(1300f, 170f), position: new Vector2(0f, -100f));
        var image = card.GameObject.AddComponent<Image>();
        image.Sprite = Runtime.Current.Content.Load<Sprite>("Art/UI/Card");
        image.Color = image.Sprite is null ? new Color(0.965f, 0.906f, 0.69f, 1f) : Color.White;
        var notice = root.AddComponent<StorageNotice>();
        card.GameObject.AddComponent<Button>().Clicked += notice.Hide;

        var label = Rect(card, "Message", anchor: new Vector2(0.5f, 0.5f), size: new Vector2(1180f, 140f), position: Vector2.Zero);
        var text = label.GameObject.AddComponent<Text>();
        text.Font = Runtime.Current.Content.Load<Font>("Fonts/Quicksand-Bold") ?? Runtime.Current.UI.DefaultFont;
        text.FontSize = 31f;
        text.Color = new Color(0.23f, 0.14f, 0.08f, 1f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Content = message;
        return notice;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = (RectTransform)GameObject.CreateUI(name).Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        // Real time: the card goes on schedule whatever the game's clock does.
        _shownFor += Stagehand.Timing.Time.UnscaledDeltaTime;
        if (_shownFor >= ShowSeconds)
        {
            Hide();
        }
    }
}
