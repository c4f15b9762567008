/*
 * Turns a tap into a temporary list and a choice into a value. Show copies the template or builds
 * a plain panel, puts a blocker across the root canvas beneath it and clones one row per option. A
 * row's toggle leads to OnSelectItem, which sets the value through Set and then calls Hide; the
 * blocker's button calls Hide alone, so the value stays. m_List is set only while the pop-up is
 * open and is what IsExpanded reads. Code that edits the options list directly must call
 * RefreshShownValue to update the caption.
 */
using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Shows the chosen option of a list; a tap opens a pop-up with every option, and choosing one sets
/// <see cref="value"/>. The pop-up is a copy of <see cref="template"/> (whose first toggle is the item
/// copied per option), or a plain list when there is no template. A tap outside it closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData() { }
        public OptionData(string text) => this.text = text ?? "";
        public OptionData(Sprite? image) => this.image = image;
        public OptionData(string text, Sprite? image) { this.text = text ?? ""; this.image = image; }
    }

    /// <summary>
    /// The pop-up's canvas takes this order and the blocker one less, 29999, so rows receive taps
    /// before the blocker does.
    /// </summary>
    private const int ListSortingOrder = 30000;

    private List<OptionData> m_Options = new();
    private int m_Value;

    /// <summary>The pop-up's template, usually an inactive child; its first toggle is the item.</summary>
    public RectTransform? template;
    public Text? captionText;
    public Image? captionImage;

    /// <summary>The item's label and picture inside the template.</summary>
    public Text? itemText;
    public Image? itemImage;

    [NonCloned] public UIEvent<int> onValueChanged = new();

    [NonCloned] private GameObject? m_List;
    [NonCloned] private GameObject? m_Blocker;

    public List<OptionData> options
    {
        get => m_Options;
        // The given list is kept, not copied, and null becomes an empty list. m_Value is left as
        // it was.
        set { m_Options = value ?? new List<OptionData>(); RefreshShownValue(); }
    }

    public int value
    {
        get => m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // An empty list is handled apart because Math.Clamp throws when its maximum, here -1, is
        // below its minimum. With three options, 7 becomes 2 and -1 becomes 0.
        int v = m_Options.Count == 0 ? 0 : Math.Clamp(input, 0, m_Options.Count - 1);
        if (v == m_Value) return;
        m_Value = v;
        // The caption is updated before the event, so listeners see the new value and caption
        // together.
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public bool IsExpanded => m_List != null;

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        // Clamped for display because the list can be replaced by a shorter one while m_Value
        // stays: with m_Value 4 and two options, the caption shows option 1.
        var data = m_Options.Count > 0 ? m_Options[Math.Clamp(m_Value, 0, m_Options.Count - 1)] : null;
        if (captionText) captionText!.text = data?.text ?? "";
        if (captionImage)
        {
            captionImage!.sprite = data?.image;
            captionImage.enabled = data?.image != null;
        }
    }

    public void AddOptions(List<OptionData> list)
    {
        m_Options.AddRange(list);
        RefreshShownValue();
    }

    public void AddOptions(List<string> list)
    {
        foreach (var s in list) m_Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> list)
    {
        foreach (var s in list) m_Options.Add(new OptionData(s));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        m_Options.Clear();
        // Reset directly rather than through Set, so clearing raises no event.
        m_Value = 0;
        RefreshShownValue();
    }

    protected internal override void OnCloned(Component source)
    {
        // Options are data of this widget, not shared with the one it was copied from.
        var copy = new List<OptionData>(m_Options.Count);
        foreach (var o in m_Options) copy.Add(new OptionData(o.text, o.image));
        m_Options = copy;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (template) template!.gameObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The blocker hangs under the root canvas, not under this object, so it would stay up and
        // catch taps if it were not removed here.
        Hide();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Show();

    /// <summary>Opens the pop-up list.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root == null) return;

        GameObject list;
        Toggle? item;
        // Paths are relative to the item, so they can be looked up again in each cloned row: a
        // label at Item/Label in the template gives Label. A null path leaves that part of the row
        // as it was copied.
        string? textPath = null, imagePath = null;
        if (template)
        {
            list = Instantiate(template!.gameObject, template.parent);
            list.name = "Dropdown List";
            list.SetActive(true);
            item = list.GetComponentInChildren<Toggle>(true);
            if (item != null)
            {
                // The item's label and picture, found in the copy by their path in the template.
                if (itemText && RelativePath(template, itemText!.transform) is { } tp) textPath = RelativePath(list.transform, list.transform.Find(tp)!, item.transform);
                if (itemImage && RelativePath(template, itemImage!.transform) is { } ip) imagePath = RelativePath(list.transform, list.transform.Find(ip)!, item.transform);
            }
        }
        else
        {
            list = BuildPlainList(out item);
            // Must match the name BuildPlainList gives the label object, a direct child of the
            // row.
            textPath = "Item Label";
        }
        // Checked before the blocker is made and m_List is set, so on failure only the copy needs
        // destroying and the dropdown still counts as closed.
        if (item == null)
        {
            gameObject.Runtime.Log.Warning($"Dropdown '{transform.GetPath()}': the template has no toggle to use as the item; not opening");
            DestroyImmediate(list);
            return;
        }

        m_Blocker = CreateBlocker(root);
        var listCanvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingLayerName = root.sortingLayerName;
        listCanvas.sortingOrder = ListSortingOrder;
        m_List = list;

        var itemGo = item.gameObject;
        var itemRt = (RectTransform)item.transform;
        var content = itemRt.parent as RectTransform;
        float step = itemRt.rect.height;
        var first = itemRt.anchoredPosition;
        for (int i = 0; i < m_Options.Count; i++)
        {
            var row = Instantiate(itemGo, itemRt.parent);
            row.SetActive(true);
            row.name = $"Item {i}: {m_Options[i].text}";
            var rowRt = (RectTransform)row.transform;
            // Without a layout group the rows are stacked downwards by hand: from a first position
            // of (0, 0) and a step of 30, row 2 lands at (0, -60).
            if (content == null || content.GetComponent<LayoutGroup>() == null) rowRt.anchoredPosition = first - new Vector2(0, step * i);
            if (textPath != null && row.transform.Find(textPath)?.gameObject.GetComponent<Text>() is { } label) label.text = m_Options[i].text;
            if (imagePath != null && row.transform.Find(imagePath)?.gameObject.GetComponent<Image>() is { } pic)
            {
                pic.sprite = m_Options[i].image;
                pic.enabled = m_Options[i].image != null;
            }
            var toggle = row.GetComponent<Toggle>()!;
            // Marked without notifying and before the listener is added, so filling the list does
            // not count as a choice.
            toggle.SetIsOnWithoutNotify(i == m_Value);
            // The lambda captures the variable, not its value; using i itself would make every row
            // report m_Options.Count once the loop ends.
            int index = i;
            // The toggle's new state is ignored, so switching off the row already marked also
            // closes the list; Set then sees the same value and raises no event.
            toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
        }
        // The item serves only as the pattern for the rows, so it is hidden once they are cloned.
        itemGo.SetActive(false);
        // Grows the content to hold all rows but never shrinks it: at height 100 and step 30, five
        // options give 150 and two leave 100. The plain list is skipped, as its content is the
        // list itself and is already sized.
        if (content != null && content.GetComponent<LayoutGroup>() == null && content != list.transform)
            content.SetSizeWithCurrentAnchors(false, MathF.Max(content.rect.height, step * m_Options.Count));
    }

    /// <summary>Closes the pop-up list.</summary>
    public void Hide()
    {
        // Deactivated first, so the pop-up goes away without depending on when Destroy takes
        // effect. Clearing both fields makes a repeated call do nothing.
        if (m_List != null) { m_List.SetActive(false); Destroy(m_List); }
        if (m_Blocker != null) { m_Blocker.SetActive(false); Destroy(m_Blocker); }
        m_List = null;
        m_Blocker = null;
    }

    private void OnSelectItem(int index)
    {
        // Set before hiding, so onValueChanged listeners run while IsExpanded is still true. If
        // one of them disables the dropdown, the Hide below finds nothing left to close.
        value = index;
        Hide();
    }

    private GameObject CreateBlocker(Canvas root)
    {
        var blocker = new GameObject("Blocker", true);
        blocker.transform.SetParent(root.transform, false);
        var rt = (RectTransform)blocker.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = root.sortingLayerName;
        canvas.sortingOrder = ListSortingOrder - 1;
        // Fully transparent, yet still a graphic for the pointer to hit.
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>A white panel under the dropdown with one row per option (label only).</summary>
    private GameObject BuildPlainList(out Toggle? item)
    {
        var own = rectTransform.rect;
        // At least 1, so a dropdown with no height still gets rows with some.
        float rowHeight = MathF.Max(own.height, 1f);
        var list = new GameObject("Dropdown List", true);
        list.transform.SetParent(transform, false);
        var rt = (RectTransform)list.transform;
        // Anchored along the dropdown's bottom edge with the pivot at the top, the panel hangs
        // below it at the same width.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(0, rowHeight * Math.Max(1, m_Options.Count));
        list.AddComponent<Image>();

        var row = new GameObject("Item", true);
        row.transform.SetParent(list.transform, false);
        var rowRt = (RectTransform)row.transform;
        rowRt.anchorMin = new Vector2(0, 1);
        rowRt.anchorMax = new Vector2(1, 1);
        rowRt.pivot = new Vector2(0.5f, 1);
        rowRt.anchoredPosition = Vector2.Zero;
        rowRt.sizeDelta = new Vector2(0, rowHeight);
        var bg = row.AddComponent<Image>();
        var check = new GameObject("Item Checkmark", true);
        check.transform.SetParent(row.transform, false);
        var checkRt = (RectTransform)check.transform;
        checkRt.anchorMin = new Vector2(0, 0.5f);
        checkRt.anchorMax = new Vector2(0, 0.5f);
        // Sizes follow the row height: a row 40 high gets a 12-unit mark placed 12 from the left,
        // and its label starts at 24.
        checkRt.sizeDelta = new Vector2(rowHeight * 0.3f, rowHeight * 0.3f);
        checkRt.anchoredPosition = new Vector2(rowHeight * 0.3f, 0);
        var checkImage = check.AddComponent<Image>();
        checkImage.color = new Color(0.2f, 0.2f, 0.2f);
        // The mark and the label ignore the pointer, so taps reach the row's background, which
        // shares its object with the toggle.
        checkImage.raycastTarget = false;
        var labelGo = new GameObject("Item Label", true);
        labelGo.transform.SetParent(row.transform, false);
        var labelRt = (RectTransform)labelGo.transform;
        labelRt.anchorMin = Vector2.Zero;
        labelRt.anchorMax = Vector2.One;
        labelRt.offsetMin = new Vector2(rowHeight * 0.6f, 0);
        labelRt.offsetMax = Vector2.Zero;
        var label = labelGo.AddComponent<Text>();
        label.color = Color.black;
        label.alignment = TextAnchor.MiddleLeft;
        label.fontSize = Math.Max(8, (int)(rowHeight * 0.5f));
        label.raycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = checkImage;
        item = toggle;
        return list;
    }

    /// <summary>The path of <paramref name="target"/> below <paramref name="root"/>, or null when it is not below it.</summary>
    private static string? RelativePath(Transform root, Transform target)
    {
        if (!target.IsChildOf(root) || ReferenceEquals(root, target)) return null;
        var parts = new List<string>();
        // Walks up from the target, so names come out deepest first and must be reversed: Label,
        // Item, Content becomes Content/Item/Label.
        for (var t = target; t != null && !ReferenceEquals(t, root); t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The path of <paramref name="target"/> (found under <paramref name="root"/>) below <paramref name="from"/>.</summary>
    private static string? RelativePath(Transform root, Transform? target, Transform from) =>
        target == null || !target.IsChildOf(root) ? null : RelativePath(from, target);
}
