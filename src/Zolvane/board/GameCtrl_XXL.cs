/*
 * Holds the state of the level being played and carries a level from request to play. InitMap
 * stops the old level's routines, returns its objects to the pool and starts StartLoadMap, which
 * reads the definition, commits it to the grids and GameMap, creates the pieces and has RefreshMap
 * check for a possible move. On success PrepareStart shows the ready-go and starts the countdown
 * of a timed level; both ways of failing go through FailLevelStart, which leaves an ended board of
 * WALL cells. The tap and settle code works on the same grids and flags, so a reset has to cover
 * those too.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>
/// The board controller: the grids, counters, flags and templates of the level being played, the level start
/// and the piece factory. Tap, groups, settle and HUD live in the other parts of the class.
/// </summary>
public partial class GameCtrl_XXL : Behaviour
{
    public static GameCtrl_XXL? Instance;
    public List<Sprite> m_KuangList = new();
    public Dictionary<string, Sprite> m_KuangDic = new();
    /// <summary>
    /// Number of columns, the first index of the grids; yHang is the number of rows, the second
    /// index. Awake sets both to 9 before it allocates, so another value given earlier does not
    /// last.
    /// </summary>
    public int xLie = 9;
    public int yHang = 9;
    /// <summary>
    /// Seconds a piece takes to fall one row: a fall of three rows lasts 0.3 s, and Fill returns
    /// this times its longest fall.
    /// </summary>
    public float fillTime = 0.1f;
    public int m_Time;
    public int m_Step;
    public int m_CurrentNum;
    public Text? m_Text_AllScore;
    public Text? m_Text_Limit;
    public Transform? m_TF_Map;
    public Transform? m_TF_Other;
    public Transform? m_TF_3DEffect;
    public Text? m_Text_TargetScore;
    public GameObject? m_GO_GameSpace;
    public Transform? m_MoveOrTime;
    public GameObject? m_GO_Challenge;
    public GameObject? m_GO_Revenge;
    public Transform? m_TF_MapBG;
    public Dictionary<ItemType, GameObject> m_ItemPrefabDict = new();
    public Dictionary<ItemType, GameObject> m_TargetPrefabDict = new();
    public ItemPrefab[] m_ItemPrefabs = Array.Empty<ItemPrefab>();
    public Dictionary<BarrierType, GameObject> m_BarrierPrefabDict = new();
    public BarrierPrefab[] m_BarrierPrefabs = Array.Empty<BarrierPrefab>();
    public TargetPrefab[] m_TargetPrefabs = Array.Empty<TargetPrefab>();
    public TargetPrefab[] m_ParticlePrefabs = Array.Empty<TargetPrefab>();
    /// <summary>
    /// What is still to be collected of each target type. A type that is missing is no target, and
    /// MoveEnd treats a count of 0 or less as done.
    /// </summary>
    public Dictionary<ItemType, int> m_CurrentTargetDic = new();
    public Dictionary<ItemType, GameObject> m_ParticlePrefabDic = new();
    /// <summary>
    /// The piece, type and barrier grids share the index [x, y], with y growing downwards. Piece
    /// and type must change together: a fall writes both at the landing cell and turns the old cell
    /// EMPTY. Code that scans the board tests the type first, since a WALL cell holds no piece.
    /// </summary>
    public BaseItem?[,] m_MapArray = new BaseItem?[9, 9];
    public ItemType[,] m_MapTypeArray = new ItemType[9, 9];
    public GameObject?[,] m_MapBarrierArray = new GameObject?[9, 9];
    public BaseItem? m_OnclickItem;
    public float m_PropNum;
    public int m_NormalCount;
    /// <summary>
    /// A group tap with n normal pieces adds (180 + 10 * n) * n, so three pieces give 210 * 3 =
    /// 630.
    /// </summary>
    public int m_PlayerAllScores;
    public int m_CurrentLevel = 1;
    public Button? m_Btn_Rerturn;
    public Button? m_Btn_Sound;
    public Button? m_Btn_Music;
    public Button? m_Btn_Menu;
    public Button? m_Btn_CloseMenu;
    public GameObject? m_GO_Menu;
    public Transform? m_TF_TargetPar;
    public Transform? m_TF_FuncItemPar;
    public int m_StarClass;
    public Image? m_Slider_Star;
    public Transform? m_TF_AllStar;
    public bool m_IsChallenge;
    public bool m_IsChallenge_WH;
    public bool m_IsChallenge_Revenge;
    public float m_FinalValue;
    /// <summary>
    /// Not 0 while a board prop is armed; the next tap then goes to PropTap and does not reach the
    /// group search or the move count.
    /// </summary>
    public int m_IsChoose;
    public Transform? m_TF_PropUsePanel;
    public int[] m_IniItem = new int[3];
    /// <summary>
    /// Starts true, so touches are ignored until InitMap lowers it.
    /// </summary>
    public bool m_IsEndGame = true;
    /// <summary>
    /// Locks the board against further taps. ClickAnim raises it once a tap is accepted, and
    /// AllFill lowers it after the level has been judged.
    /// </summary>
    public bool m_IsClicking;
    public bool m_IsPause;
    public bool m_IsPlayingMixAnim;
    public int m_AwardGold;
    public bool[] m_PropUse = new bool[3];
    public GameObject? m_GO_MeijiuPrefab;
    public GameObject? m_GO_Trail;
    public GameObject? m_GO_LongTrail;
    public GameObject? m_GO_Line;
    public Transform? m_TF_Harmer;
    public string m_CurrentPropName = "";
    public AnimationClip? m_Anim_Light;
    public AnimationClip? m_Anim_BigLight;
    public Transform? m_TF_HangClearProp;
    public Transform? m_TF_LieClearProp;
    public GameObject? m_GO_PropBackPrefab;
    public GameObject? m_GO_EndAnim;
    public GameObject? m_GO_ComposeParticle;
    public GameObject? m_GO_ScoreParticle;
    public GameObject? m_GO_PropMix;
    public GameObject? m_GO_PropMix2;
    /// <summary>Mix materials: the engine has no material type; the mix effects keep their texture here.</summary>
    public Texture2D? m_PropMixMat1;
    public Texture2D? m_PropMixMat2;
    public Texture2D[] m_PropTexArray = Array.Empty<Texture2D>();
    public object? m_TimeLine_PropMix;
    public GameObject? m_GO_ReadyGOAnim;
    public GameObject[] m_ColorCLearSpin = Array.Empty<GameObject>();
    public Transform? m_TF_Tip1;
    public Transform? m_TF_Tip2;
    public Transform? m_TF_Tip3;
    public int refreshTimes;
    /// <summary>
    /// Held from StartFill until AllFill finishes. If the routine is stopped midway, this must be
    /// lowered by hand, or later calls of StartFill return at once.
    /// </summary>
    public bool isFilling;
    /// <summary>
    /// Fill sets this to 2, and each WANGYUANJING arrival that is a target switches it between 2
    /// and 1 in MoveEnd.
    /// </summary>
    public int m_wyjTime;
    public Dictionary<ItemType, Transform> m_TargetTFDict = new();
    public BaseItem? m_CreateItem;
    public float m_ClearSpeed = 30f;
    public float xMax_HangClear = 5f;
    public GameObject? m_Prefab_HangClearAnim;
    public GameObject? m_Prefab_LieClearAnim;
    public GameObject? m_Prefab_BombClearAnim;
    public GameObject? m_Prefab_BigBombClearAnim;
    /// <summary>
    /// Effects still running. AllFill waits for exactly 0 before anything falls, so each raise
    /// needs its matching decrease or the settle never gets past its first loop.
    /// </summary>
    public int m_AnimCount;
    public Routine? m_IE;
    /// <summary>
    /// Makes the next settle stop after the fall and refill, without judging the level; AllFill
    /// lowers it there.
    /// </summary>
    public bool m_IsMixPlaying;

    /// <summary>Reads the whole level file; null reads the packaged file. Throws on a failed read.</summary>
    [NonCloned] public Func<string>? m_LevelFileReader;

    /// <summary>Shows why a level could not start; hidden while a level plays.</summary>
    public Text? m_Text_Message;

    /// <summary>Why the last level start failed, or null when it loaded.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>True once the last level started by <see cref="InitMap"/> was read and built.</summary>
    public bool LevelLoaded { get; private set; }

    /// <summary>
    /// Raised by InitMap and read by Start, which may run after a level has already been asked for.
    /// </summary>
    [NonCloned] private bool m_InitRequested;
    [NonCloned] private Routine? m_LoadRoutine;

    protected override void Awake()
    {
        Debuger.Log("GameCtrl_XXL    Awake");
        Instance = this;
        xLie = 9;
        yHang = 9;
        CreateGrids();
    }

    protected override void OnDestroy()
    {
        // The check keeps a newer controller registered when an older one is destroyed after it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        Debuger.Log("GameCtrl_XXL    Start");
        BindScene();
        if (!m_InitRequested)
        {
            m_CurrentLevel = 1;
            m_IniItem = new int[3];
            // A level started before the scene did has built these and holds its targets in them.
            BuildDictionaries();
        }
        // Start and InitMap both bind this button; clearing the listeners first keeps one click
        // from calling OpenMenu twice.
        if (m_Btn_Menu != null) { m_Btn_Menu.onClick.RemoveAllListeners(); m_Btn_Menu.onClick.AddListener(OpenMenu); }
        if (m_Btn_CloseMenu != null) { m_Btn_CloseMenu.onClick.RemoveAllListeners(); m_Btn_CloseMenu.onClick.AddListener(CloseMenu); }
        m_GO_Menu?.SetActive(false);
        // Scales with the screen width: 1080 pixels give 5, 540 give 2.5.
        xMax_HangClear = Screen.width * 5f / 1080f;
        Debuger.Log("xMax_HangClear   " + xMax_HangClear.ToString(CultureInfo.InvariantCulture));
        // A level asked for before the scene started keeps the board up.
        if (!m_InitRequested)
        {
            // With no level requested, board and controller both hide here; InitMap switches the
            // two on again.
            m_GO_GameSpace?.SetActive(false);
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Looks the scene objects up by name. References that are already set are kept, and a child
    /// that is not found stays null; InitMap tries again as long as m_TF_Map is null.
    /// </summary>
    private void BindScene()
    {
        if (!m_GO_GameSpace) m_GO_GameSpace = GameObject.Find("GameSpace(clone)");
        if (m_GO_GameSpace == null)
        {
            Debuger.LogError("GameCtrl_XXL: no \"GameSpace(clone)\" in the scene");
            return;
        }
        var space = m_GO_GameSpace.transform;
        m_TF_Map ??= space.Find("Map");
        m_TF_MapBG ??= space.Find("MapBackground");
        m_TF_Other ??= space.Find("Other");
        m_GO_PropMix ??= space.Find("Other/PropMix")?.gameObject;
        // Without an object of its own the second mix effect shares the first one's, so both
        // fields may point to the same object.
        m_GO_PropMix2 ??= m_GO_PropMix;
        m_TF_Harmer ??= space.Find("Other/PropAnim/Harmer");
        m_TF_HangClearProp ??= space.Find("Other/PropAnim/HangClearProp");
        m_TF_LieClearProp ??= space.Find("Other/PropAnim/LieClearProp");
    }

    /// <summary>
    /// Turns the template arrays into lookups. Entries without a prefab are skipped, and of two
    /// entries with the same key the first wins, because TryAdd leaves an existing key alone.
    /// </summary>
    private void BuildDictionaries()
    {
        m_KuangDic.Clear();
        foreach (var s in m_KuangList)
            if (s != null) m_KuangDic.TryAdd(s.name, s);
        m_ItemPrefabDict.Clear();
        foreach (var p in m_ItemPrefabs)
            if (p.prefabs != null) m_ItemPrefabDict.TryAdd(p.type, p.prefabs);
        m_TargetPrefabDict.Clear();
        foreach (var p in m_TargetPrefabs)
            if (p.m_Prefab != null) m_TargetPrefabDict.TryAdd(p.m_Type, p.m_Prefab);
        m_BarrierPrefabDict.Clear();
        foreach (var p in m_BarrierPrefabs)
            if (p.prefabs != null) m_BarrierPrefabDict.TryAdd(p.type, p.prefabs);
        m_ParticlePrefabDic.Clear();
        foreach (var p in m_ParticlePrefabs)
            if (p.m_Prefab != null) m_ParticlePrefabDic.TryAdd(p.m_Type, p.m_Prefab);
        m_CurrentTargetDic.Clear();
    }

    private void CreateGrids()
    {
        m_MapArray = new BaseItem?[xLie, yHang];
        m_MapTypeArray = new ItemType[xLie, yHang];
        m_MapBarrierArray = new GameObject?[xLie, yHang];
    }

    /// <summary>Local position of a cell inside the piece container; row 0 at the top.</summary>
    public Vector3 CorrectPosition(int x, int y) =>
        new((x - xLie * 0.5f + 0.5f) * 0.65f, (y - yHang * 0.5f + 0.5f) * -0.65f, 0);

    // ---- level start ----

    /// <summary>Starts level <paramref name="level"/>: clears the old level entirely and loads the new one.</summary>
    public void InitMap(int level)
    {
        // Set before the object is activated, so that a Start running later finds it and does not
        // hide the board.
        m_InitRequested = true;
        if (!gameObject.activeInHierarchy) gameObject.SetActive(true);
        if (m_TF_Map == null) BindScene();
        if (m_ItemPrefabDict.Count == 0) BuildDictionaries();

        // Nothing of the previous level may run on: its routines, tweens, counters and flags go.
        StopAllCoroutines();
        m_LoadRoutine = null;
        m_CountDown = null;
        // The routines that would have reset these were just stopped. A leftover isFilling would
        // block the new level's settle, and a leftover m_AnimCount would keep it waiting.
        isFilling = false;
        m_LeavingCount = 0;
        m_FlyingCount = 0;
        m_AnimCount = 0;
        m_IsMixPlaying = false;
        m_IsPlayingMixAnim = false;
        m_OnclickItem = null;
        m_CreateItem = null;
        m_NormalCount = 0;
        m_PropNum = 0;
        m_IE = null;

        m_GO_Menu?.SetActive(false);
        m_GO_GameSpace?.SetActive(true);
        if (m_Btn_Menu != null) { m_Btn_Menu.onClick.RemoveAllListeners(); m_Btn_Menu.onClick.AddListener(OpenMenu); }
        m_GO_ScoreParticle?.SetActive(false);
        m_CurrentLevel = level;
        m_IsEndGame = false;
        m_IsClicking = false;
        m_IsPause = false;
        m_IsChoose = 0;
        OrbaneToLuaSpecial.SetPropMode(this, false);
        ShowFunctionProp();
        BeginLevelOutcome();

        var pool = MyGameObjectPool.Instance;
        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                var piece = m_MapArray[x, y];
                if (IsAlive(piece))
                {
                    // The tweens go before the object enters the pool; otherwise one could go on
                    // moving it after it is handed out for another cell.
                    Tween.Kill(piece.gameObject);
                    pool.CollectObject(piece.gameObject);
                }
                // The slot is emptied even when its object is no longer alive. The types stay as
                // they are here: CommitLevel or FailLevelStart overwrites each of them.
                m_MapArray[x, y] = null;
                var barrier = m_MapBarrierArray[x, y];
                if (IsAlive(barrier))
                {
                    Tween.Kill(barrier);
                    pool.CollectObject(barrier);
                }
                m_MapBarrierArray[x, y] = null;
            }
        // Pieces that were falling out have already left the grid and hang under m_TF_Other, so
        // the loop above does not reach them.
        CollectLooseObjects(pool);
        // Line effects whose halves were stopped above, shown or already hidden by their finishing half.
        foreach (var fx in m_LineHalvesLeft.Keys)
            if (IsAlive(fx)) pool.CollectObject(fx.gameObject);
        m_LineHalvesLeft.Clear();

        if (m_TF_AllStar != null)
            for (int i = 0; i < m_TF_AllStar.childCount && i < 3; i++)
            {
                var slot = m_TF_AllStar.GetChild(i);
                if (slot.childCount > 0) slot.GetChild(0).gameObject.SetActive(false);
            }

        m_LoadRoutine = StartCoroutine(StartLoadMap(level));
    }

    /// <summary>Gives back what the old level left under the effect container (flights, falls, particles).</summary>
    private void CollectLooseObjects(MyGameObjectPool pool)
    {
        if (m_TF_Other == null) return;
        // Runs backwards, because collecting a child may take it out of the container and shift
        // the indices after it.
        for (int i = m_TF_Other.childCount - 1; i >= 0; i--)
        {
            var child = m_TF_Other.GetChild(i).gameObject;
            // These two are fixed parts of the scene that BindScene looks up, not leftovers of a
            // level.
            if (child.name is "PropMix" or "PropAnim") continue;
            Tween.Kill(child);
            if (child.activeSelf) pool.CollectObject(child);
            // A callback left in place would run MoveEnd when the piece is used again, lowering
            // m_LeavingCount and perhaps counting towards a target of the new level.
            if (child.GetComponent<BaseItem>() is { } piece && piece.MovedComponet != null) piece.MovedComponet.onMoveEnd = null;
        }
    }

    /// <summary>Reads the level, builds the board and starts the ready-go.</summary>
    public IEnumerator StartLoadMap(int level)
    {
        // The routine has no yield other than its early exits, so reading and building happen in
        // one step and no frame falls between a half-built and a finished board.
        LevelLoaded = false;
        var definition = ReadLevel(level, out var error);
        if (definition == null)
        {
            FailLevelStart(level, error ?? "unknown error");
            yield break;
        }
        // The level is complete in memory by now, so a failed read cannot leave the grids half
        // written.
        CommitLevel(definition);
        LastLoadError = null;
        if (m_Text_Message != null) m_Text_Message.gameObject.SetActive(false);

        m_PlayerAllScores = 0;
        m_StarClass = 0;
        UpdateScore();
        m_CurrentNum = 0;
        // Counts the plain NORMAL cells; fixed-colour cells have types of their own and are left
        // out.
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                if (m_MapTypeArray[x, y] == ItemType.NORMAL) m_CurrentNum++;
        ShowMissionTarget();
        ShowLimit();

        for (int y = yHang - 1; y >= 0; y--)
            for (int x = 0; x < xLie; x++)
            {
                var type = m_MapTypeArray[x, y];
                if (type == ItemType.WALL) continue;
                // A fixed-colour cell (NORMAL_RED ...) is its own piece from its own template, coloured by it.
                var piece = CreateNewItem(x, y, type);
                // CreateNewItem may return null. The cell then stays without a piece, but its
                // barrier is still created.
                m_MapArray[x, y] = piece;
                CreateNewBarrier(x, y, GameMap.m_MapBarrierTypeArray[x, y]);
                if (piece?.ColorComponet is not { } colour) continue;
                // NORMAL draws a random colour and a gem takes the one its type names, such as
                // BAOSHI_RED giving RED. Other pieces keep what their template gave them.
                if (piece.SelfType == ItemType.NORMAL) colour.SetColor((ColorType)GameRandom.Range(0, colour.NumColors));
                else if (GemColourOf(piece.SelfType) is { } gem) colour.SetColor(gem);
            }

        refreshTimes = 0;
        // Needs the filled board, so it comes after the loop. When it fails, FailLevelStart takes
        // back the pieces just created.
        if (!RefreshMap())
        {
            FailLevelStart(level, "the board has no two neighbouring normal cells, so no move can ever be made");
            yield break;
        }
        // The level-start props chosen on the level map are placed at every start of the level they were bought for.
        for (int i = 0; i < m_PropUse.Length && i < m_IniItem.Length; i++) m_PropUse[i] |= m_IniItem[i] == 1;
        // Has to run before m_PropUse is cleared. If no flag was set beforehand, m_IniItem of {1,
        // 0, 1} has made it {true, false, true} by now.
        RandomCreateItem();
        // The boosters chosen for a start are spent by it; a retry plays without them.
        Array.Clear(m_PropUse);
        FillMapBG();
        // Must be true before PrepareStart gets past its wait, since that routine gives up on a
        // level that is not loaded.
        LevelLoaded = true;
        StartCoroutine(PrepareStart());
    }

    /// <summary>
    /// Turns bad data, read errors and denied access into null plus a message for the player. Other
    /// exceptions are not caught and leave through StartLoadMap.
    /// </summary>
    private LevelDefinition? ReadLevel(int level, out string? error)
    {
        error = null;
        try
        {
            string text = (m_LevelFileReader ?? BoardFiles.ReadLevelFile)();
            XDocument doc = LevelFileParser.Load(text);
            return LevelFileParser.Parse(doc, level);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes a fully read level into the level state and the grids in one step.</summary>
    private void CommitLevel(LevelDefinition level)
    {
        // Comes first because the limit stored below is read back from GameMap.
        GameMap.Apply(level);
        m_CurrentTargetDic.Clear();
        // Copies the entries, so counting targets down during play leaves the definition
        // unchanged.
        foreach (var t in level.Targets) m_CurrentTargetDic[t.Key] = t.Value;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
                m_MapTypeArray[x, y] = level.TypeAt(x, y);
        bool moves = level.IsMoveLimit;
        m_MoveOrTime?.Find("Moves")?.gameObject.SetActive(moves);
        m_MoveOrTime?.Find("Time")?.gameObject.SetActive(!moves);
        // Only the field for the level's kind of limit is written; the other keeps its earlier
        // value. Play itself counts on GameMap.m_LimitNum, which a tap lowers when m_LimitType is
        // 1.
        if (moves) m_Step = GameMap.m_LimitNum;
        else m_Time = GameMap.m_LimitNum;
    }

    /// <summary>A level that cannot start leaves an empty, ended board and says why.</summary>
    private void FailLevelStart(int level, string why)
    {
        // Reached with empty grids after a failed read, or with a full board when no move is
        // possible, so each cell is checked before it is collected.
        var pool = MyGameObjectPool.Instance;
        for (int x = 0; x < xLie; x++)
            for (int y = 0; y < yHang; y++)
            {
                if (IsAlive(m_MapArray[x, y])) pool.CollectObject(m_MapArray[x, y]!.gameObject);
                if (IsAlive(m_MapBarrierArray[x, y])) pool.CollectObject(m_MapBarrierArray[x, y]);
                m_MapArray[x, y] = null;
                m_MapBarrierArray[x, y] = null;
                // WALL makes the settle and the shuffle pass over the cell, so nothing falls or is
                // refilled on a failed board.
                m_MapTypeArray[x, y] = ItemType.WALL;
                GameMap.m_MapBarrierTypeArray[x, y] = BarrierType.EMPTY;
            }
        m_CurrentTargetDic.Clear();
        GameMap.m_LimitNum = 0;
        m_PlayerAllScores = 0;
        m_StarClass = 0;
        // InitMap had lowered this; raising it again makes ReadTouch and TapCell refuse input.
        m_IsEndGame = true;
        LevelLoaded = false;
        LastLoadError = $"Level {level.ToString(CultureInfo.InvariantCulture)} cannot be started: {why}";
        Debuger.LogError(LastLoadError);
        ShowMissionTarget();
        ShowLimit();
        UpdateScore();
        FillMapBG();
        if (m_Text_Message != null)
        {
            m_Text_Message.text = LastLoadError;
            m_Text_Message.gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Null means the type fixes no gem colour, and the caller then leaves the piece's colour
    /// alone.
    /// </summary>
    private static ColorType? GemColourOf(ItemType type) => type switch
    {
        ItemType.BAOSHI_RED => ColorType.RED,
        ItemType.BAOSHI_PURPLE => ColorType.PURPLE,
        ItemType.BAOSHI_GREEN => ColorType.GREEN,
        ItemType.BAOSHI_YELLOW => ColorType.YELLOW,
        _ => null,
    };

    /// <summary>The ready-go, then play opens.</summary>
    public IEnumerator PrepareStart()
    {
        m_GO_ReadyGOAnim?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        m_GO_ReadyGOAnim?.SetActive(false);
        Debuger.Log("开始游戏啦    " + (m_IsEndGame ? "True" : "False"));
        // Checked after the wait, as the state may have changed during those 1.5 seconds.
        if (!LevelLoaded) yield break;
        m_IsEndGame = false;
        // Limit type 0 is played against the clock, which starts only here so that the ready-go
        // costs no playing time.
        if (GameMap.m_LimitType == 0) StartCountDown();
    }

    public void FillMapBG()
    {
        if (m_TF_MapBG == null) return;
        for (int i = 0; i < m_TF_MapBG.childCount; i++)
            m_TF_MapBG.GetChild(i).GetComponent<GameTile>()?.SetBorder();
    }

    /// <summary>
    /// Stopping the controller's routines, as InitMap does, also cancels a pending return; objects
    /// under m_TF_Other are then picked up by CollectLooseObjects.
    /// </summary>
    public IEnumerator DelayCollect(GameObject go, float time)
    {
        yield return new WaitForSeconds(time);
        MyGameObjectPool.Instance.CollectObject(go);
    }

    public void DelayCollect(GameObject go) => StartCoroutine(DelayCollect(go, 3f));

    /// <summary>Sides of the cell on the board edge or against a WALL cell.</summary>
    public int CheckAroundWall(int x, int y)
    {
        // The edge test comes first in each condition and keeps the index inside the grid. The
        // result runs from 0 to 4: a corner cell with two open neighbours gives 2. EMPTY
        // neighbours do not count.
        int n = 0;
        if (x == 0 || m_MapTypeArray[x - 1, y] == ItemType.WALL) n++;
        if (x == xLie - 1 || m_MapTypeArray[x + 1, y] == ItemType.WALL) n++;
        if (y == 0 || m_MapTypeArray[x, y - 1] == ItemType.WALL) n++;
        if (y == yHang - 1 || m_MapTypeArray[x, y + 1] == ItemType.WALL) n++;
        return n;
    }
}
