using System.Xml.Linq;

namespace Zolvane.Board;

/// <summary>The static state of the level being played, as read from the level file.</summary>
public static class GameMap
{
    /// <summary>Barrier type per cell [x, y] of the current level.</summary>
    public static BarrierType[,] m_MapBarrierTypeArray = new BarrierType[LevelDefinition.Columns, LevelDefinition.Rows];

    public static int m_Level;

    /// <summary>1 moves, 0 time.</summary>
    public static int m_LimitType;

    /// <summary>Moves or seconds left; counted down during play.</summary>
    public static int m_LimitNum;

    /// <summary>Created empty and never filled: the live targets belong to the board controller.</summary>
    public static Dictionary<ItemType, int> m_MissionTarget = new();

    public static int[] m_StarScore = new int[3];

    /// <summary>The score at which the star bar is full.</summary>
    public static int m_MaxScore;

    /// <summary>
    /// Reads level <paramref name="level"/> of the level file into the level state and returns the record, from
    /// which the board controller takes the targets and the cell types. A bad level throws
    /// <see cref="InvalidDataException"/> before anything is written.
    /// </summary>
    public static LevelDefinition ParseXML(XDocument xml, int level)
    {
        var definition = LevelFileParser.Parse(xml, level);
        Apply(definition);
        return definition;
    }

    /// <summary>Replaces the whole level state by <paramref name="level"/>. Cannot fail part-way.</summary>
    public static void Apply(LevelDefinition level)
    {
        m_LimitType = level.LimitType;
        // A time limit of n seconds is held as n + 1: the countdown shows 0 for a full second before the loss.
        m_LimitNum = level.IsMoveLimit ? level.LimitNum : level.LimitNum + 1;
        for (var i = 0; i < m_StarScore.Length; i++)
            m_StarScore[i] = level.StarScores[i];
        m_MaxScore = level.MaxScore;
        for (var x = 0; x < LevelDefinition.Columns; x++)
            for (var y = 0; y < LevelDefinition.Rows; y++)
                m_MapBarrierTypeArray[x, y] = level.BarrierAt(x, y);
    }

    /// <summary>The item type of a two-character cell code; any text outside the table is WALL.</summary>
    public static ItemType ReturnTypeByNum(string code) => code switch
    {
        "00" => ItemType.WALL,
        "01" => ItemType.NORMAL,
        "02" => ItemType.EMPTY,
        "03" => ItemType.NORMAL_RED,
        "04" => ItemType.NORMAL_GREEN,
        "05" => ItemType.NORMAL_YELLOW,
        "06" => ItemType.NORMAL_PURPLE,
        "07" => ItemType.NORMAL,
        "08" => ItemType.EMPTY,
        "09" => ItemType.PIQIU,
        "10" => ItemType.WANGZHONGPIQIU,
        "11" => ItemType.JIAOSHI,
        "12" => ItemType.SHANHUJIAOSHI,
        "13" => ItemType.MUXIANG,
        "14" => ItemType.TIEXIANG,
        "15" => ItemType.JIUTONG,
        "16" => ItemType.MEIJIU,
        "17" => ItemType.BAOSHI_DUOCAI,
        "18" => ItemType.BAOSHI_RED,
        "19" => ItemType.BAOSHI_GREEN,
        "20" => ItemType.BAOSHI_PURPLE,
        "21" => ItemType.BAOSHI_YELLOW,
        "22" => ItemType.BEIKE,
        "23" => ItemType.BEIKE,
        "24" => ItemType.HAILUO,
        "25" => ItemType.CHUANDUO,
        "26" => ItemType.WANGYUANJING,
        "27" => ItemType.SHUILAO,
        "28" => ItemType.HAIXING,
        _ => ItemType.WALL,
    };
}
