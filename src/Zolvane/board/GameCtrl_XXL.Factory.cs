using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Foundation;

namespace Zolvane.Board;

// The piece and prison factories and the pre-game boosters.
public partial class GameCtrl_XXL
{
    private const string TelescopeRightKey = "WANGYUANJING" + "1";

    // A piece's pool key is its type's name; the names are made once instead of at every refill.
    private static readonly string?[] s_TypeKeys = TypeKeys();

    private static string?[] TypeKeys()
    {
        var types = Enum.GetValues<ItemType>();
        var keys = new string?[types.Max(t => (int)t) + 1];
        foreach (var t in types)
            if ((int)t >= 0) keys[(int)t] = t.ToString();
        return keys;
    }

    private static string PoolKey(ItemType type) =>
        (uint)type < (uint)s_TypeKeys.Length && s_TypeKeys[(int)type] is { } key ? key : type.ToString();

    /// <summary>Places a piece of <paramref name="type"/> on a cell, or empties the cell for EMPTY and WALL.</summary>
    public BaseItem? CreateNewItem(int x, int y, ItemType type)
    {
        if (type is ItemType.EMPTY or ItemType.WALL)
        {
            m_MapTypeArray[x, y] = ItemType.EMPTY;
            m_MapArray[x, y] = null;
            return null;
        }
        var pool = MyGameObjectPool.Instance;
        if (x > 0 && type == ItemType.WANGYUANJING && m_MapTypeArray[x - 1, y] == ItemType.WANGYUANJING
            && m_MapArray[x - 1, y] is { } left && left.SelfDetailType == ItemType.WANGYUANJING2
            && m_ItemPrefabDict.TryGetValue(ItemType.WANGYUANJING, out var scope))
        {
            var right = pool.CreateObject(TelescopeRightKey, scope, m_TF_Map);
            if (right.transform.childCount > 0) right.transform.GetChild(0).gameObject.SetActive(false);
            right.transform.localPosition = CorrectPosition(x, y);
            right.transform.localScale = Vector3.One;
            right.transform.SetAsLastSibling();
            var rightItem = right.GetComponent<BaseItem>()!;
            m_MapArray[x, y] = rightItem;
            rightItem.Init(x, y, ItemType.WANGYUANJING);
            return rightItem;
        }
        if (!m_ItemPrefabDict.TryGetValue(type, out var template))
        {
            Debuger.LogError("GameCtrl_XXL: no piece template for " + type);
            m_MapTypeArray[x, y] = ItemType.EMPTY;
            m_MapArray[x, y] = null;
            return null;
        }
        var go = pool.CreateObject(PoolKey(type), template, m_TF_Map);
        Tween.Kill(go);
        if (type is ItemType.WANGZHONGPIQIU or ItemType.SHANHUJIAOSHI or ItemType.TIEXIANG)
        {
            if (go.GetComponent<ClearByside>() is { } hits) hits.m_ClearTimes = 2;
            var r = go.GetComponentInChildren<SpriteRenderer>(true);
            var original = template.GetComponentInChildren<SpriteRenderer>(true);
            if (r != null && original != null) r.sprite = original.sprite;
        }
        else if (type == ItemType.WANGYUANJING && go.transform.childCount > 0)
        {
            go.transform.GetChild(0).gameObject.SetActive(true);
        }
        go.transform.localPosition = CorrectPosition(x, y);
        go.transform.localRotation = Quaternion.Identity;
        go.transform.SetAsLastSibling();
        if (type is ItemType.HANG_CLEAR or ItemType.LIE_CLEAR or ItemType.BOMB or ItemType.COLORCLEAR)
        {
            go.transform.localScale = Vector3.Zero;
            go.transform.DOScale(1f, 0.2f);
            if (m_GO_ComposeParticle != null && m_TF_Other != null)
            {
                var spark = pool.CreateObject("composeParticle", m_GO_ComposeParticle, m_TF_Other);
                spark.transform.localScale = Vector3.One;
                spark.transform.localPosition = CorrectPosition(x, y);
                StartCoroutine(DelayCollect(spark, 1f));
            }
        }
        else
        {
            go.transform.localScale = Vector3.One;
        }
        var item = go.GetComponent<BaseItem>();
        if (item == null)
        {
            Debuger.LogError("GameCtrl_XXL: the template of " + type + " is not a piece");
            pool.CollectObject(go);
            m_MapTypeArray[x, y] = ItemType.EMPTY;
            m_MapArray[x, y] = null;
            return null;
        }
        m_MapArray[x, y] = item;
        item.Init(x, y, type);
        m_MapTypeArray[x, y] = type;
        item.m_TF_NormalBG?.gameObject.SetActive(false);
        if (type == ItemType.WANGYUANJING)
        {
            Debuger.Log("X  " + x + "  Y " + y + "   是望远镜");
            item.SelfDetailType = ItemType.WANGYUANJING2;
        }
        return item;
    }

    /// <summary>Places the barrier object of <paramref name="type"/> over a cell; nothing for EMPTY.</summary>
    public void CreateNewBarrier(int x, int y, BarrierType type)
    {
        if (type == BarrierType.EMPTY) return;
        if (!m_BarrierPrefabDict.TryGetValue(type, out var template))
        {
            Debuger.LogError("GameCtrl_XXL: no barrier template for " + type);
            return;
        }
        var go = MyGameObjectPool.Instance.CreateObject(BarrierKey(type), template, m_TF_Other);
        go.transform.localPosition = CorrectPosition(x, y);
        go.transform.localScale = Vector3.One;
        go.transform.SetAsLastSibling();
        m_MapBarrierArray[x, y] = go;
    }

    /// <summary>
    /// Pool key of a barrier object. The water prison's barrier type shares its name with the SHUILAO piece type,
    /// so the barrier keys carry a prefix: a level with both must never get a prison object as a piece.
    /// </summary>
    public static string BarrierKey(BarrierType type) => "Barrier" + type;

    /// <summary>Places the pre-game boosters chosen in <see cref="m_PropUse"/>.</summary>
    public void RandomCreateItem()
    {
        if (m_PropUse[0]) RandomCreateOne(GameRandom.Range(0, 2) == 0 ? ItemType.LIE_CLEAR : ItemType.HANG_CLEAR);
        if (m_PropUse[1]) RandomCreateOne(ItemType.BOMB);
        if (m_PropUse[2]) RandomCreateOne(ItemType.COLORCLEAR);
        ResetMapSiblingIndex();
    }

    /// <summary>Replaces a random NORMAL piece by a new piece of <paramref name="type"/>; nothing when none is left.</summary>
    public void RandomCreateOne(ItemType type)
    {
        int normals = 0;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                if (m_MapTypeArray[x, y] == ItemType.NORMAL) normals++;
        if (normals == 0) return;
        int cx, cy;
        do
        {
            cx = GameRandom.Range(0, xLie);
            cy = GameRandom.Range(0, yHang);
        } while (m_MapTypeArray[cx, cy] != ItemType.NORMAL);
        if (m_MapArray[cx, cy] is { } old) MyGameObjectPool.Instance.CollectObject(old.gameObject);
        var piece = CreateNewItem(cx, cy, type);
        if (type == ItemType.COLORCLEAR && piece?.ColorComponet is { } c) c.SetColor((ColorType)GameRandom.Range(0, c.NumColors));
    }

    /// <summary>Lower rows draw first, so a piece overlaps the one below it.</summary>
    public void ResetMapSiblingIndex()
    {
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                if (m_MapArray[x, y] is { } p && p.MyImage != null) p.MyImage.sortingOrder = yHang - y;
    }
}
