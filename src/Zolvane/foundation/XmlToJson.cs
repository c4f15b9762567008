/*
 * Turns the packaged level XML into a JSON file once per start of the component. The coroutine
 * fetches the XML through the engine's web request, hands the text to the public `Convert`, and
 * writes the result into the same folder. `Convert` parses the document, has `Read` turn each
 * child of the root into a `LevelObject`, and passes the list to the private overload, which
 * builds the JSON by hand. No state is kept between calls. A level that lacks a required part
 * raises an exception, which the coroutine logs before ending without writing.
 */
using System.Collections;
using System.Text;
using System.Xml;
using Zolvane.Engine;

namespace Zolvane.Foundation;

/// <summary>
/// Writes the level file as JSON: when it starts, the packaged "Zolvane_Map.xml" becomes "Zolvane_MapJson.json"
/// beside it, one object per level in file order, every value a string. <see cref="Convert"/> is the
/// conversion itself, shared with the command-line tool.
/// </summary>
public sealed class XmlToJson : Behaviour
{
    public const string SourceName = "Zolvane_Map.xml";
    public const string OutputName = "Zolvane_MapJson.json";
    /// <summary>
    /// Rows per level, read from elements "line1" to "line9"; a level missing one of them fails the
    /// whole conversion.
    /// </summary>
    public const int MapLines = 9;

    /// <summary>
    /// `Encoding.UTF8` would make `File.WriteAllText` put a byte order mark before the opening
    /// bracket, which some JSON parsers reject.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    protected override void Start() => StartCoroutine(XmlToJsonMethod());

    /// <summary>The conversion routine over the packaged-files folder; does nothing when the level file is not there.</summary>
    public IEnumerator XmlToJsonMethod()
    {
        string folder = Application.streamingAssetsPath;
        string source = folder + "/" + SourceName;
        if (!File.Exists(source)) yield break;

        Debuger.Log("开始转换");
        // `Uri` needs an absolute path here, hence `GetFullPath`; `AbsoluteUri` then escapes it,
        // so a space becomes %20.
        var req = EngineRuntime.Require().Http.Get(new Uri(Path.GetFullPath(source)).AbsoluteUri);
        while (!req.IsDone) yield return null;

        string json;
        if (req.Result != WebRequestResult.Success)
        {
            Debuger.LogError(req.Error);
            json = Convert(Array.Empty<LevelObject>());
        }
        else
        {
            try { json = Convert(req.Text); }
            catch (Exception e) when (e is XmlException or FormatException)
            {
                Debuger.LogError("Level file not converted: " + e.Message);
                yield break;
            }
        }
        // Reached only once the whole text is built, so malformed XML leaves an earlier output
        // file as it was.
        File.WriteAllText(folder + "/" + OutputName, json, Utf8NoBom);
        Debuger.Log("转换完成");
    }

    /// <summary>The JSON text of a level file's text; throws <see cref="XmlException"/> or <see cref="FormatException"/>.</summary>
    public static string Convert(string xmlText)
    {
        var doc = new XmlDocument { XmlResolver = null };
        // A DOCTYPE raises `XmlException`, and with both resolvers null no external resource is
        // loaded.
        using (var reader = XmlReader.Create(new StringReader(xmlText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            doc.Load(reader);
        var root = doc.SelectSingleNode("/root") ?? throw new FormatException("The level file has no element \"root\"");
        var levels = new List<LevelObject>();
        foreach (XmlNode node in root.ChildNodes) levels.Add(Read(node));
        return Convert(levels);
    }

    /// <summary>
    /// Expects an element: a comment directly under the root has no "level" attribute and ends in
    /// `FormatException`.
    /// </summary>
    private static LevelObject Read(XmlNode node)
    {
        string level = (node as XmlElement)?.GetAttributeNode("level")?.Value
            ?? throw new FormatException($"A level element ({node.Name}) has no attribute \"level\"");
        string limitType = Child(node, level, "limitType"), limitNum = Child(node, level, "limitNum");
        // The "star" element supplies the score. Parts are not trimmed: "100, 200" gives "100" and
        // " 200", and an empty element gives one empty string.
        string[] target = Child(node, level, "target").Split(','), score = Child(node, level, "star").Split(',');
        var map = new string[MapLines];
        for (int i = 0; i < MapLines; i++) map[i] = Child(node, level, "line" + (i + 1));
        return new LevelObject(level, limitType, limitNum, target, score, map);
    }

    /// <summary>
    /// Takes the first child element of that name; an empty one passes as "", only a missing one
    /// throws.
    /// </summary>
    private static string Child(XmlNode node, string level, string name) =>
        node[name]?.InnerText ?? throw new FormatException($"Level {level} has no element \"{name}\"");

    /// <summary>
    /// Members keep this fixed order. No levels give "[  ]" with two spaces; two levels are joined
    /// as "[ {...}, {...} ]".
    /// </summary>
    private static string Convert(IReadOnlyList<LevelObject> levels)
    {
        var sb = new StringBuilder();
        sb.Append("[ ");
        for (int i = 0; i < levels.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            var l = levels[i];
            sb.Append('{');
            Member(sb, "level").Append(Quote(l.Level)).Append(", ");
            Member(sb, "limitType").Append(Quote(l.LimitType)).Append(", ");
            Member(sb, "limitNum").Append(Quote(l.LimitNum)).Append(", ");
            AppendArray(Member(sb, "target"), l.Target).Append(", ");
            AppendArray(Member(sb, "score"), l.Score).Append(", ");
            AppendArray(Member(sb, "map"), l.Map);
            sb.Append('}');
        }
        sb.Append(" ]");
        return sb.ToString();
    }

    private static StringBuilder Member(StringBuilder sb, string key) => sb.Append(Quote(key)).Append(':');

    private static StringBuilder AppendArray(StringBuilder sb, string[] items)
    {
        sb.Append("[ ");
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(Quote(items[i]));
        }
        return sb.Append(" ]");
    }

    /// <summary>
    /// Adds the surrounding quotes and escapes as it copies: a"b becomes "a\"b". Other characters,
    /// non-ASCII included, go through unchanged.
    /// </summary>
    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }

    private sealed record LevelObject(string Level, string LimitType, string LimitNum, string[] Target, string[] Score, string[] Map);
}
