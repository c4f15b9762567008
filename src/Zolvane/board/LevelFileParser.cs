/*
 * Finds the element for a level number under the root, then binds a Reader to it, which reads the
 * limits, targets, star scores and nine rows in that order into fresh arrays and builds the
 * definition from them. The first fault met ends the read as an InvalidDataException, so a level
 * with several faults reports one at a time. Cell types come from the code table in GameMap, while
 * barriers and telescope halves are worked out here from the raw codes. No state is kept between
 * calls, so a document loaded once can be parsed for several levels.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Zolvane.Board;

/// <summary>
/// Reads one level of the level file into a fresh <see cref="LevelDefinition"/>. A fault anywhere in that level
/// (or in the file's structure) fails the whole read with a message naming the level and the fault; nothing is
/// written anywhere, so a bad level leaves the previous state untouched.
/// </summary>
public static class LevelFileParser
{
    public const string FileName = "Zolvane_Map.xml";

    /// <summary>The most moves a level may give.</summary>
    public const int MaxMoves = 999;

    /// <summary>The most seconds a level may give (the clock holds one more).</summary>
    public const int MaxSeconds = 3600;

    /// <summary>The highest star score; the star bar's full score (a ninth more) stays far inside an int.</summary>
    public const int MaxStarScore = 100_000_000;

    /// <summary>Parses level <paramref name="level"/> of the file's text; throws <see cref="InvalidDataException"/>.</summary>
    public static LevelDefinition Parse(string xmlText, int level) => Parse(Load(xmlText), level);

    /// <summary>Parses level <paramref name="level"/> of a loaded file; throws <see cref="InvalidDataException"/>.</summary>
    public static LevelDefinition Parse(XDocument document, int level)
    {
        var element = FindLevel(document, level);
        return new Reader(level, element).Read();
    }

    /// <summary>
    /// Turns only InvalidDataException into a false result with its message; any other exception
    /// still reaches the caller. Exactly one of definition and error is non-null on return.
    /// </summary>
    public static bool TryParse(XDocument document, int level, out LevelDefinition? definition, out string? error)
    {
        try
        {
            definition = Parse(document, level);
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            definition = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Loads the file's text as XML (no DTDs, no external entities).</summary>
    public static XDocument Load(string xmlText)
    {
        // With Prohibit, a DOCTYPE makes the reader throw XmlException, which the catch below
        // turns into InvalidDataException, so callers meet one exception type for both bad markup
        // and bad level data.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        try
        {
            using var text = new StringReader(xmlText);
            using var reader = XmlReader.Create(text, settings);
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{FileName} is not well-formed XML: {e.Message}", e);
        }
    }

    /// <summary>The level numbers of the file's level elements, in file order.</summary>
    public static IReadOnlyList<string> LevelNumbers(XDocument document) =>
        LevelElements(document).Select(e => e.Attribute("level")!.Value).ToArray();

    /// <summary>
    /// Compares the attribute as text: level 7 matches "7" but not "07". The loop runs on after a
    /// match to detect duplicates, so an element without a level attribute fails the read even when
    /// it stands after the wanted one.
    /// </summary>
    private static XElement FindLevel(XDocument document, int level)
    {
        var number = level.ToString(CultureInfo.InvariantCulture);
        XElement? found = null;
        foreach (var element in LevelElements(document))
        {
            if (element.Attribute("level")!.Value != number) continue;
            if (found != null) throw new InvalidDataException($"{FileName}: level {number} appears more than once");
            found = element;
        }
        return found ?? throw new InvalidDataException($"level {number} not found in {FileName}");
    }

    /// <summary>
    /// A lazy iterator: the root check and the attribute checks run only as the caller enumerates.
    /// Each child of the root counts as a level element, whatever its name, and callers rely on the
    /// attribute being present.
    /// </summary>
    private static IEnumerable<XElement> LevelElements(XDocument document)
    {
        var root = document.Root;
        if (root == null || root.Name.LocalName != "root")
            throw new InvalidDataException($"{FileName}: the root element is not <root>");
        var index = 0;
        foreach (var element in root.Elements())
        {
            index++;
            if (element.Attribute("level") == null)
                throw new InvalidDataException($"{FileName}: level element {index} (<{element.Name.LocalName}>) has no \"level\" attribute");
            yield return element;
        }
    }

    private sealed class Reader(int level, XElement element)
    {
        public LevelDefinition Read()
        {
            var limitType = ReadInt("limitType");
            var limitNum = ReadInt("limitNum");
            // The lower bound holds for both kinds of limit; the upper one depends on the kind. A
            // limitNum of 1000 fails with limitType 1 but passes with any other type, where it
            // means seconds.
            if (limitNum < 1) throw Fault($"<limitNum> {limitNum.ToString(CultureInfo.InvariantCulture)} leaves no move or second to play");
            bool moves = limitType == 1;
            int most = moves ? MaxMoves : MaxSeconds;
            if (limitNum > most)
                throw Fault($"<limitNum> {limitNum.ToString(CultureInfo.InvariantCulture)} is outside 1 to {most.ToString(CultureInfo.InvariantCulture)} {(moves ? "moves" : "seconds")}");
            var targets = ReadTargets();
            var stars = ReadStars();
            var types = new ItemType[LevelDefinition.Columns, LevelDefinition.Rows];
            var barriers = new BarrierType[LevelDefinition.Columns, LevelDefinition.Rows];
            var telescopeLeft = new bool[LevelDefinition.Columns, LevelDefinition.Rows];
            // Runs before the rows are read so that one message lists all the missing rows, where
            // ReadRow would stop at the first.
            CheckRowElements();
            for (var y = 0; y < LevelDefinition.Rows; y++)
                ReadRow(y, types, barriers, telescopeLeft);
            return new LevelDefinition(level, limitType, limitNum, targets, stars, types, barriers, telescopeLeft);
        }

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there.
        /// </summary>
        private InvalidDataException Fault(string what) =>
            new($"{FileName}, level {level.ToString(CultureInfo.InvariantCulture)}: {what}");

        /// <summary>
        /// Demands exactly one direct child of that name, so a repeated element is a fault and no
        /// copy silently wins.
        /// </summary>
        private string Text(string name)
        {
            var children = element.Elements(name).ToArray();
            if (children.Length == 0) throw Fault($"missing <{name}>");
            if (children.Length > 1) throw Fault($"<{name}> appears {children.Length} times");
            return children[0].Value;
        }

        /// <summary>
        /// Accepts " 12 " and "-3", refuses "1,000" and "1.0", and returns false for a number too
        /// large for an int.
        /// </summary>
        private static bool TryInt(string text, out int value) =>
            int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out value);

        private int ReadInt(string name)
        {
            var text = Text(name);
            if (!TryInt(text, out var value)) throw Fault($"<{name}> \"{text}\" is not a decimal integer");
            return value;
        }

        private List<KeyValuePair<ItemType, int>> ReadTargets()
        {
            var text = Text("target");
            if (text.Trim().Length == 0) throw Fault("<target> is empty; a level needs at least one target");
            var targets = new List<KeyValuePair<ItemType, int>>();
            foreach (var pair in text.Split(','))
            {
                // "03-20" gives NORMAL_RED with 20. A negative count such as "03--5" splits into
                // three parts and fails here. The code is not trimmed, so a space after a comma
                // makes " 04", which the table maps to WALL and the next check refuses.
                var parts = pair.Split('-');
                if (parts.Length != 2) throw Fault($"target pair \"{pair}\" is not code-count");
                var code = parts[0];
                var type = GameMap.ReturnTypeByNum(code);
                if (type is ItemType.WALL or ItemType.EMPTY)
                    throw Fault($"target pair \"{pair}\" names no collectable item (code \"{code}\")");
                if (!TryInt(parts[1], out var count) || count < 1)
                    throw Fault($"target pair \"{pair}\" has no count of 1 or more");
                // Compares types, not codes: "22-5,23-5" is refused because both codes mean BEIKE.
                if (targets.Any(t => t.Key == type))
                    throw Fault($"target pair \"{pair}\" repeats the target {type}");
                targets.Add(new KeyValuePair<ItemType, int>(type, count));
            }
            return targets;
        }

        private int[] ReadStars()
        {
            var text = Text("star");
            var parts = text.Split(',');
            // Scores after the third are ignored and not checked.
            if (parts.Length < 3) throw Fault($"<star> \"{text}\" has fewer than three scores");
            var stars = new int[3];
            for (var i = 0; i < 3; i++)
            {
                if (!TryInt(parts[i], out stars[i])) throw Fault($"<star> \"{text}\": \"{parts[i]}\" is not a decimal integer");
                if (stars[i] < 1 || stars[i] > MaxStarScore)
                    throw Fault($"<star> \"{text}\": score {i + 1} is outside 1 to {MaxStarScore.ToString(CultureInfo.InvariantCulture)}");
            }
            return stars;
        }

        private void CheckRowElements()
        {
            // Matches by prefix so that strays count too: an extra <line10> makes ten rows with
            // none missing. The count alone is not enough either, since a doubled <line2> with no
            // <line3> still makes nine.
            var rows = element.Elements().Where(e => e.Name.LocalName.StartsWith("line", StringComparison.Ordinal)).ToArray();
            var missing = Enumerable.Range(1, LevelDefinition.Rows)
                .Where(n => !rows.Any(e => e.Name.LocalName == "line" + n.ToString(CultureInfo.InvariantCulture)))
                .ToArray();
            if (missing.Length > 0 || rows.Length != LevelDefinition.Rows)
            {
                var detail = missing.Length > 0
                    ? "missing " + string.Join(", ", missing.Select(n => $"<line{n}>"))
                    : "expected exactly <line1> to <line9>";
                throw Fault($"has {rows.Length} rows, expected {LevelDefinition.Rows} ({detail})");
            }
        }

        private void ReadRow(int y, ItemType[,] types, BarrierType[,] barriers, bool[,] telescopeLeft)
        {
            var name = "line" + (y + 1).ToString(CultureInfo.InvariantCulture);
            var codes = Text(name).Split('-');
            if (codes.Length != LevelDefinition.Columns)
                throw Fault($"row {y + 1} (<{name}>) has {codes.Length} cells, expected {LevelDefinition.Columns}");
            for (var x = 0; x < LevelDefinition.Columns; x++)
            {
                var code = codes[x];
                // An unknown or space-padded code becomes WALL without a fault.
                types[x, y] = GameMap.ReturnTypeByNum(code);
                // Taken from the raw code because the type no longer tells: "01" and "07" are both
                // NORMAL, but only "07" carries the barrier.
                barriers[x, y] = code is "07" or "08" ? BarrierType.SHUILAO : BarrierType.EMPTY;
                if (types[x, y] != ItemType.WANGYUANJING) continue;
                // A telescope half whose left neighbour is a left half is that half's right side.
                if (x > 0 && telescopeLeft[x - 1, y]) continue;
                // Must come before the look at codes[x + 1], which would run past the end of the
                // row at x = 8.
                if (x == LevelDefinition.Columns - 1)
                    throw Fault($"telescope half at column {x + 1} of row {y + 1} is in the last column, with no room for its right half");
                if (codes[x + 1] != "26")
                    throw Fault($"telescope half at column {x + 1} of row {y + 1} is unpaired (column {x + 2} is \"{codes[x + 1]}\", not \"26\")");
                // The mark makes the next cell count as a right half, so a run pairs off from the
                // left: four "26" cells from column 0 mark x = 0 and x = 2, while a run of three
                // fails at its third cell.
                telescopeLeft[x, y] = true;
            }
        }
    }
}
