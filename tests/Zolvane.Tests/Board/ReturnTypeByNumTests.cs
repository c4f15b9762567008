/*
 * Pins the table by which GameMap.ReturnTypeByNum turns a two-character cell code from a level row
 * into an ItemType.
 */
using Zolvane.Board;

namespace Zolvane.Tests.Board;

public sealed class ReturnTypeByNumTests
{
    /// <summary>
    /// The mapping cannot be inverted: 01 and 07 both give NORMAL, 02 and 08 EMPTY, 22 and 23
    /// BEIKE. A code outside the table gives WALL instead of an exception, the same result as the
    /// valid "00". Matching is on the exact text, with no trimming or number parsing, so "1", " 01"
    /// and "01 " are walls too, as is 29, the first number past the table.
    /// </summary>
    [Theory]
    [InlineData("00", ItemType.WALL)]
    [InlineData("01", ItemType.NORMAL)]
    [InlineData("02", ItemType.EMPTY)]
    [InlineData("03", ItemType.NORMAL_RED)]
    [InlineData("04", ItemType.NORMAL_GREEN)]
    [InlineData("05", ItemType.NORMAL_YELLOW)]
    [InlineData("06", ItemType.NORMAL_PURPLE)]
    [InlineData("07", ItemType.NORMAL)]
    [InlineData("08", ItemType.EMPTY)]
    [InlineData("09", ItemType.PIQIU)]
    [InlineData("10", ItemType.WANGZHONGPIQIU)]
    [InlineData("11", ItemType.JIAOSHI)]
    [InlineData("12", ItemType.SHANHUJIAOSHI)]
    [InlineData("13", ItemType.MUXIANG)]
    [InlineData("14", ItemType.TIEXIANG)]
    [InlineData("15", ItemType.JIUTONG)]
    [InlineData("16", ItemType.MEIJIU)]
    [InlineData("17", ItemType.BAOSHI_DUOCAI)]
    [InlineData("18", ItemType.BAOSHI_RED)]
    [InlineData("19", ItemType.BAOSHI_GREEN)]
    [InlineData("20", ItemType.BAOSHI_PURPLE)]
    [InlineData("21", ItemType.BAOSHI_YELLOW)]
    [InlineData("22", ItemType.BEIKE)]
    [InlineData("23", ItemType.BEIKE)]
    [InlineData("24", ItemType.HAILUO)]
    [InlineData("25", ItemType.CHUANDUO)]
    [InlineData("26", ItemType.WANGYUANJING)]
    [InlineData("27", ItemType.SHUILAO)]
    [InlineData("28", ItemType.HAIXING)]
    [InlineData("29", ItemType.WALL)]
    [InlineData("1", ItemType.WALL)]
    [InlineData(" 01", ItemType.WALL)]
    [InlineData("01 ", ItemType.WALL)]
    [InlineData("", ItemType.WALL)]
    [InlineData("0a", ItemType.WALL)]
    public void CodeNamesItsItemType(string code, ItemType type) => Assert.Equal(type, GameMap.ReturnTypeByNum(code));
}
