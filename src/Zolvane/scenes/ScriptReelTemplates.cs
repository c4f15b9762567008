using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Presentation;
using Zolvane.SlotsSocial;
using static Zolvane.Scenes.UiKit;

namespace Zolvane.Scenes;

/// <summary>
/// The script-driven reel: a framed window three cells tall on the recycling list, the reel's driver and its
/// symbol holder. The driver's object stands above the window, its bottom edge one cell above the window's
/// top, and the content hangs from that edge: the list's rest position (0) is the driver's −450, and there the
/// third cell from the top is the middle one of the window, the reference cell the strip lands on.
/// </summary>
public static class ScriptReelTemplates
{
    public const int CellSize = 200;
    public const float CellWidth = 240f;
    public const string CellTemplateName = "SlotsCell";

    /// <summary>The symbols of the reel, by their art names (the sprite names a stop is asked by).</summary>
    public static readonly string[] Symbols =
    [
        "slots/symbol_gold", "slots/symbol_attack", "slots/fruit1_0_cherry", "slots/symbol_defend",
        "slots/fruit1_2_melon", "slots/symbol_eggs", "slots/fruit1_3_grape", "slots/symbol_sneak",
    ];

    public sealed record Parts(SetSlotsPosition Reel, SlotSprites Holder, RecyclingScrollList List, RectTransform Window);

    /// <summary>Builds the reel under <paramref name="parent"/> centred at <paramref name="position"/>.</summary>
    public static Parts Build(Transform parent, Vector2 position)
    {
        var frame = Place("ScriptReel", parent, new Vector2(0.5f, 0.5f), position, new Vector2(CellWidth + 80, 3 * CellSize + 80));
        Picture(frame, "slots/reel_frame", new Color(0.5f, 0.15f, 0.1f, 1f), sliced: true).raycastTarget = false;

        var window = Place("Window", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellWidth, 3 * CellSize));
        Picture(window, "ui/panel_inset", new Color(0.98f, 0.95f, 0.88f, 1f), sliced: true).raycastTarget = false;
        window.gameObject.AddComponent<RectMask2D>();

        var driverRect = Node("Reel", window);
        var reel = driverRect.gameObject.AddComponent<SetSlotsPosition>();
        float spacer = -reel.endPos;
        driverRect.anchorMin = driverRect.anchorMax = new Vector2(0.5f, 1f);
        driverRect.pivot = new Vector2(0.5f, 1f);
        driverRect.sizeDelta = new Vector2(CellWidth, spacer);
        driverRect.anchoredPosition = new Vector2(0, spacer + CellSize);

        var content = Node("Content", driverRect);
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(CellWidth, 0);
        content.anchoredPosition = Vector2.Zero;

        var templates = Node("Templates", frame, active: false);
        var cell = CellTemplate(templates);

        var list = window.gameObject.AddComponent<RecyclingScrollList>();
        list.content = content;
        list.cellTemplate = cell;
        list.cellHeight = CellSize;
        list.threshold = CellSize / 2f;
        list.poolSize = 6;
        // Only the scripts move the strip.
        list.vertical = false;
        list.inertia = false;

        var payline = Place("Payline", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CellWidth + 40, 6));
        Picture(payline, "ui/dim", new Color(1f, 0.3f, 0.2f, 0.6f)).raycastTarget = false;

        reel.mScroll = content;
        reel.loopScrollRect = list;
        reel.Size = CellSize;

        var holder = frame.gameObject.AddComponent<SlotSprites>();
        holder.mSprite = Symbols.Select(PopupTemplates.Art).ToArray();
        return new Parts(reel, holder, list, window);
    }

    /// <summary>One cell: the symbol, and its item's name in a corner.</summary>
    private static GameObject CellTemplate(Transform parent)
    {
        var cell = Node(CellTemplateName, parent);
        cell.sizeDelta = new Vector2(CellWidth, CellSize);
        var symbol = Place("Symbol", cell, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        var image = symbol.gameObject.AddComponent<Image>();
        image.raycastTarget = false;
        image.preserveAspect = true;
        var name = Place("Name", cell, new Vector2(0f, 1f), new Vector2(60, -18), new Vector2(120, 30));
        var text = Label(name, "", 22, Navy, TextAnchor.UpperLeft);
        var card = cell.gameObject.AddComponent<SlotsCard>();
        card.image = image;
        card.text = text;
        return cell.gameObject;
    }
}
