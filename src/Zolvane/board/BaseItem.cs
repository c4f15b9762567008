using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>A board piece: its cell, its type and links to the capability components on its object.</summary>
public class BaseItem : Behaviour
{
    private int x;
    private int y;
    private MovedSweet? movedComponet;
    private ColorSweet? colorComponet;
    private ClearedSweet? clearedComponet;
    private CanDrop? canDropComponet;
    public SpriteRenderer? m_Render;
    public Animator? m_Anim;
    public NormalChangeSprite? m_NormalChangeComp;
    public ItemType SelfType { get; set; }
    public ItemType SelfDetailType { get; set; }
    public ItemClearType m_ClearType;
    public SpriteRenderer? MyImage { get; set; }
    public int weight;
    public Transform? m_TF_NormalBG;
    public bool isPlayingAnim;

    // What the group search needs of the components, read once: a colour, a plain clear that carries the
    // search on, a clear-by-side one.
    internal const int TraitColour = 1, TraitCarries = 2, TraitBySide = 4;
    [NonCloned] internal int m_SearchTraits;

    // The colour component's colour, kept here by it so that the search reads one object a cell.
    internal ColorType m_SearchColour;

    /// <summary>Column of the cell; changes only on a piece that can move.</summary>
    public int X { get => x; set { if (CanMove()) x = value; } }

    /// <summary>Row of the cell; changes only on a piece that can move.</summary>
    public int Y { get => y; set { if (CanMove()) y = value; } }

    public MovedSweet? MovedComponet => movedComponet;
    public ColorSweet? ColorComponet => colorComponet;
    public ClearedSweet? ClearedComponet => clearedComponet;
    public CanDrop? CanDropComponet => canDropComponet;

    protected override void Awake() => FindComponents();

    /// <summary>Finds the components of the object; safe to call again.</summary>
    public void FindComponents()
    {
        MyImage = GetComponentInChildren<SpriteRenderer>(true);
        movedComponet = GetComponent<MovedSweet>();
        colorComponet = GetComponent<ColorSweet>();
        clearedComponet = GetComponent<ClearedSweet>();
        canDropComponet = GetComponent<CanDrop>();
        m_Anim = GetComponent<Animator>();
        m_NormalChangeComp = GetComponent<NormalChangeSprite>();
        m_TF_NormalBG = transform.Find("bg");
        m_SearchTraits = (colorComponet != null ? TraitColour : 0)
            | (clearedComponet != null && clearedComponet is not ClearByside ? TraitCarries : 0)
            | (clearedComponet is ClearByside ? TraitBySide : 0);
        if (colorComponet != null) m_SearchColour = colorComponet.Color;
    }

    public bool CanMove() => movedComponet != null;
    public bool CanColor() => colorComponet != null;
    public bool CanClear() => clearedComponet != null;

    /// <summary>Places the piece on a cell: called by the factory each time the piece is used.</summary>
    public void Init(int x, int y, ItemType type)
    {
        if (movedComponet == null) FindComponents();
        this.x = x;
        this.y = y;
        SelfType = type;
        SelfDetailType = type;
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl != null) ctrl.m_MapTypeArray[x, y] = type;
        if (clearedComponet != null)
        {
            clearedComponet.isCleared = false;
            clearedComponet.IsClearing = false;
        }
        switch (type)
        {
            case ItemType.HANG_CLEAR: weight = 1; break;
            case ItemType.LIE_CLEAR: weight = 1; break;
            case ItemType.BOMB: weight = 11; break;
            case ItemType.COLORCLEAR: weight = 22; break;
        }
        InitItemClearType(this);
    }

    /// <summary>Sets the clear type from the piece's own type; types without an entry keep theirs.</summary>
    public static void InitItemClearType(BaseItem item)
    {
        switch (item.SelfType)
        {
            case ItemType.NORMAL:
            case ItemType.SHUILAO:
            case ItemType.PIQIU:
            case ItemType.JIAOSHI:
            case ItemType.MUXIANG:
            case ItemType.BAOSHI_RED:
            case ItemType.BAOSHI_PURPLE:
            case ItemType.BAOSHI_GREEN:
            case ItemType.BAOSHI_YELLOW:
                item.m_ClearType = ItemClearType.NORMAL;
                break;
            case ItemType.WANGZHONGPIQIU:
            case ItemType.SHANHUJIAOSHI:
            case ItemType.TIEXIANG:
                item.m_ClearType = ItemClearType.CLEARTWICE;
                break;
            case ItemType.JIUTONG:
                item.m_ClearType = ItemClearType.NEVER;
                break;
            case ItemType.BEIKE:
            case ItemType.HAILUO:
            case ItemType.CHUANDUO:
            case ItemType.WANGYUANJING:
            case ItemType.HAIXING:
                item.m_ClearType = ItemClearType.DROP;
                break;
        }
    }

    /// <summary>Stops every move of the piece: its tweens and a fall or bounce of its movement component.</summary>
    public void StopMotion()
    {
        Engine.Tweening.Tween.Kill(transform);
        movedComponet?.StopMove();
    }

    /// <summary>The shake of the line effects.</summary>
    public void DouDongAnim()
    {
        isPlayingAnim = true;
        m_Anim?.SetInteger(NormalAnimCallBack.Parameter, 2);
    }

    /// <summary>A hidden piece (back in the pool) forgets a shake it was playing.</summary>
    protected override void OnDisable()
    {
        if (!isPlayingAnim) return;
        if (m_Anim != null)
        {
            m_Anim.SetInteger(NormalAnimCallBack.Parameter, 0);
            transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        else if (transform.childCount > 0) transform.GetChild(0).localRotation = System.Numerics.Quaternion.Identity;
        isPlayingAnim = false;
    }

    public bool CheckHasParticles()
    {
        var ctrl = GameCtrl_XXL.Instance;
        return ctrl != null && ctrl.m_ParticlePrefabDic.ContainsKey(SelfDetailType);
    }

    public GameObject? GetParticle()
    {
        var ctrl = GameCtrl_XXL.Instance;
        return ctrl != null && ctrl.m_ParticlePrefabDic.TryGetValue(SelfDetailType, out var p) ? p : null;
    }
}
