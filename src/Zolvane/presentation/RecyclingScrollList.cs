using System.Numerics;
using System.Reflection;
using Zolvane.Engine;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// A vertical scroll list without an item limit: items run through every integer, negative ones included, and
/// only the cells that cover the view (plus <see cref="threshold"/> above and below) exist. Cells are copies of
/// <see cref="cellTemplate"/> taken from the named pool of that template's name and given back to it; each cell
/// shown for item i is sent the message "ScrollCellIndex" with i. The cells stand in the content from its top
/// edge down, one <see cref="cellHeight"/> apart, so the content's pivot must be at its top. When the content
/// is moved (by dragging or by code) the list adds cells above with decreasing items and below with
/// increasing ones and gives back the cells that leave, shifting the content by a cell's height for each
/// cell added or given back at the top, so that the visible cells do not jump.
/// </summary>
public sealed class RecyclingScrollList : ScrollRect
{
    public const string CellMessage = "ScrollCellIndex";

    /// <summary>Most cells added or given back in one update; a far jump is caught up over a few frames.</summary>
    public const int MaxChangesPerUpdate = 200;

    private static readonly Dictionary<Type, MethodInfo?> s_Receivers = new();

    /// <summary>The cell template; its name names the pool.</summary>
    public GameObject? cellTemplate;

    /// <summary>Height of one cell, in the content's units.</summary>
    public float cellHeight = 100f;

    /// <summary>Copies the pool makes at first; it doubles when they run out.</summary>
    public int poolSize = 5;

    /// <summary>How far beyond the view's top and bottom edges the cells reach.</summary>
    public float threshold;

    /// <summary>The item of the first (top) cell.</summary>
    [NonCloned] public int itemTypeStart;

    [NonCloned] private bool m_PoolReady;

    public RecyclingScrollList()
    {
        horizontal = false;
        vertical = true;
    }

    /// <summary>The items shown, top first.</summary>
    public int CellCount => content ? content!.childCount : 0;

    /// <summary>Gives every cell back, restarts at <paramref name="startItem"/> with the content at 0 on the scroll axis, and fills the view again.</summary>
    public void RefillCells(int startItem = 0)
    {
        if (!content) return;
        for (int i = content!.childCount - 1; i >= 0; i--) GiveBack(content.GetChild(i).gameObject);
        itemTypeStart = startItem;
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, 0f);
        StopMovement();
        UpdateCells();
    }

    protected override void LateUpdate()
    {
        // Cover the view first, so that the scroll rect's edge spring never sees a gap.
        UpdateCells();
        base.LateUpdate();
    }

    /// <summary>Adds and gives back cells until the view and its margins are covered; false when no cell could be had.</summary>
    public bool UpdateCells()
    {
        if (!content || cellHeight <= 0f) return false;
        var view = viewRect;
        if (!view) return false;
        float top = view.rect.yMax + threshold, bottom = view.rect.yMin - threshold;
        for (int changes = 0; changes < MaxChangesPerUpdate; changes++)
        {
            int n = content!.childCount;
            ContentEdges(view, n, out float contentTop, out float contentBottom, out float unit);
            if (unit <= 0f) return false;
            // Give back before adding, so that the pool hands the same cells out again.
            if (n > 1 && contentTop - unit > top)
            {
                GiveBack(content.GetChild(0).gameObject);
                itemTypeStart++;
                Shift(-cellHeight);
            }
            else if (n > 1 && contentBottom + unit < bottom)
            {
                GiveBack(content.GetChild(n - 1).gameObject);
            }
            else if (n == 0 || contentBottom > bottom)
            {
                if (!Add(itemTypeStart + n, atTop: false)) return false;
            }
            else if (contentTop < top)
            {
                if (!Add(itemTypeStart - 1, atTop: true)) return false;
                itemTypeStart--;
                Shift(cellHeight);
            }
            else return true;
            Layout();
        }
        return true;
    }

    /// <summary>The content's top edge, the bottom of its cells and one cell's height, in the view's local units.</summary>
    private void ContentEdges(RectTransform view, int n, out float contentTop, out float contentBottom, out float unit)
    {
        var toView = view.worldToLocalMatrix;
        var fromContent = content!.localToWorldMatrix;
        float yTop = content.rect.yMax;
        var a = Vector3.Transform(Vector3.Transform(new Vector3(0, yTop, 0), fromContent), toView);
        var b = Vector3.Transform(Vector3.Transform(new Vector3(0, yTop - cellHeight, 0), fromContent), toView);
        unit = a.Y - b.Y;
        contentTop = a.Y;
        contentBottom = a.Y - n * unit;
    }

    private void Shift(float dy) => content!.anchoredPosition += new Vector2(0, dy);

    private bool Add(int item, bool atTop)
    {
        var go = TakeCell();
        if (go == null) return false;
        go.transform.SetParent(content, false);
        if (atTop) go.transform.SetAsFirstSibling();
        else go.transform.SetAsLastSibling();
        if (go.transform is RectTransform rt)
        {
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, cellHeight);
        }
        go.transform.localScale = Vector3.One;
        Send(go, item);
        return true;
    }

    /// <summary>Puts the cells one under the other from the content's top and sizes the content to them.</summary>
    private void Layout()
    {
        int n = content!.childCount;
        for (int i = 0; i < n; i++)
        {
            if (content.GetChild(i) is RectTransform rt) rt.anchoredPosition = new Vector2(0, -i * cellHeight);
            else content.GetChild(i).localPosition = new Vector3(0, content.rect.yMax - i * cellHeight, 0);
        }
        content.SetSizeWithCurrentAnchors(false, n * cellHeight);
    }

    private GameObject? TakeCell()
    {
        if (!IsAlive(cellTemplate)) return null;
        var pools = ResourcesManager.Instance;
        if (!m_PoolReady || !pools.poolDict.ContainsKey(cellTemplate!.name))
        {
            pools.InitPool(cellTemplate!.name, cellTemplate, poolSize, (int)PoolInflationType.Double);
            m_PoolReady = true;
        }
        return pools.GetObjectFromPool(cellTemplate.name, true, 0);
    }

    private void GiveBack(GameObject go)
    {
        if (go.GetComponent<PoolObject>() != null) ResourcesManager.Instance.ReturnObjectToPool(go);
        if (go.transform.parent != content) return;
        // Not a cell of a known pool: it leaves the content at once, or it would count as a cell until its destroy.
        go.transform.SetParent(null, false);
        Destroy(go);
    }

    /// <summary>"ScrollCellIndex"(item) to every component of the cell that has it; a fault in one is logged and the rest still hear it.</summary>
    private static void Send(GameObject go, int item)
    {
        var args = new object[] { item };
        foreach (var c in go.GetComponents<Component>())
        {
            var m = Receiver(c.GetType());
            if (m == null) continue;
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                EngineRuntime.Require().Log.Exception($"{CellMessage} on {go.name}", e.InnerException);
            }
        }
    }

    private static MethodInfo? Receiver(Type type)
    {
        lock (s_Receivers)
        {
            if (s_Receivers.TryGetValue(type, out var known)) return known;
            var m = type.GetMethod(CellMessage, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { typeof(int) }, null);
            s_Receivers[type] = m;
            return m;
        }
    }
}
