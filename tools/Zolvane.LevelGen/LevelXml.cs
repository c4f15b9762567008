/*
 * Turns levels into the text of the level file and back. Write builds one map element per level by
 * plain string appends, and Read parses such text into new Level objects, stopping at the first
 * fault with a FormatException. The two must agree on element names, on the separators and on rows
 * that count from 1. Read checks the form only, so Program passes its result on to LevelChecker
 * for the rules of play.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;

namespace Zolvane.LevelGen;

/// <summary>Writes and reads the level file's format: &lt;root&gt; with one element per level.</summary>
public static class LevelXml
{
    public static string Write(IEnumerable<Level> levels)
    {
        // Only numbers and cell codes go in, so nothing needs XML escaping. A level's Note is not
        // written and so cannot come back through Read.
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n");
        foreach (var level in levels)
        {
            sb.Append("  <map level=\"").Append(I(level.Number)).Append("\">\n");
            sb.Append("    <limitType>").Append(I(level.LimitType)).Append("</limitType>\n");
            sb.Append("    <limitNum>").Append(I(level.LimitNum)).Append("</limitNum>\n");
            sb.Append("    <target>").Append(string.Join(",", level.Targets.Select(t => Codes.Format(t.Code) + "-" + I(t.Count)))).Append("</target>\n");
            sb.Append("    <star>").Append(string.Join(",", level.Stars.Select(I))).Append("</star>\n");
            for (var y = 0; y < Level.Size; y++)
            {
                sb.Append("    <line").Append(I(y + 1)).Append('>');
                for (var x = 0; x < Level.Size; x++)
                {
                    if (x > 0) sb.Append('-');
                    sb.Append(Codes.Format(level[x, y]));
                }
                sb.Append("</line").Append(I(y + 1)).Append(">\n");
            }
            sb.Append("  </map>\n");
        }
        sb.Append("</root>\n");
        return sb.ToString();
    }

    /// <summary>Reads every level of a file in this format; throws <see cref="FormatException"/> naming the level and the fault.</summary>
    public static List<Level> Read(string text)
    {
        XDocument doc;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            // Program catches FormatException, so a parser fault, including a prohibited DTD, is
            // reported like any other fault in the file.
            throw new FormatException("not well-formed XML: " + e.Message, e);
        }
        if (doc.Root?.Name.LocalName != "root") throw new FormatException("the root element is not <root>");
        var levels = new List<Level>();
        // The element's name is not checked: each child of the root is taken as a level and needs
        // a level attribute.
        foreach (var e in doc.Root.Elements())
        {
            var numberText = e.Attribute("level")?.Value ?? throw new FormatException($"element {levels.Count + 1} has no level attribute");
            var number = Int(numberText, "level attribute", numberText);
            string Child(string name) => e.Element(name)?.Value ?? throw new FormatException($"level {number}: missing <{name}>");
            var targets = Child("target").Split(',').Select(p =>
            {
                // "07-15" gives code 7 and count 15. A negative count such as "07--5" splits into
                // three parts and is rejected here.
                var parts = p.Split('-');
                if (parts.Length != 2) throw new FormatException($"level {number}: target pair \"{p}\" is not code-count");
                return (Code(parts[0], number), Int(parts[1], "target count", number.ToString(CultureInfo.InvariantCulture)));
            }).ToList();
            var stars = Child("star").Split(',').Select(s => Int(s, "star", number.ToString(CultureInfo.InvariantCulture))).ToList();
            var cells = new int[Level.Size, Level.Size];
            for (var y = 0; y < Level.Size; y++)
            {
                // Rows are numbered from 1 in the file and from 0 in the array, so line1 fills y =
                // 0.
                var codes = Child("line" + I(y + 1)).Split('-');
                if (codes.Length != Level.Size) throw new FormatException($"level {number}: row {y + 1} has {codes.Length} cells, expected {Level.Size}");
                for (var x = 0; x < Level.Size; x++) cells[x, y] = Code(codes[x], number);
            }
            levels.Add(new Level(number, Int(Child("limitType"), "limitType", numberText), Int(Child("limitNum"), "limitNum", numberText), targets, stars, cells));
        }
        return levels;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The level argument only serves the message. Signs and surrounding spaces are accepted, as
    /// NumberStyles.Integer allows them.
    /// </summary>
    private static int Int(string text, string what, string level) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"level {level}: {what} \"{text}\" is not an integer");

    /// <summary>
    /// Exactly two ASCII digits are required, so "5", "+5" and " 5" fail before parsing, and the
    /// bound on Codes.Count keeps the result usable as an index by cell code.
    /// </summary>
    private static int Code(string text, int level) =>
        text.Length == 2 && char.IsAsciiDigit(text[0]) && char.IsAsciiDigit(text[1]) && int.Parse(text, CultureInfo.InvariantCulture) < Codes.Count
            ? int.Parse(text, CultureInfo.InvariantCulture)
            : throw new FormatException($"level {level}: \"{text}\" is not a cell code 00 to 28");
}
