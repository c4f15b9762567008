using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Zolvane.Server.Rules;

/// <summary>
/// The move or time limit of every level, read once from the level file shipped inside the server (the file
/// the client plays), so that a settlement's score can be bounded by what the level can give.
/// </summary>
public sealed class LevelLimits
{
    public const string ResourceName = "Zolvane.Server.Zolvane_Map.xml";

    private readonly Dictionary<int, int> _limits;

    public LevelLimits(IReadOnlyDictionary<int, int> limits) => _limits = new Dictionary<int, int>(limits);

    private static readonly Lazy<LevelLimits> Shipped = new(() =>
    {
        using var stream = typeof(LevelLimits).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The level file '{ResourceName}' is missing from the server");
        return Load(stream);
    });

    public static LevelLimits Default => Shipped.Value;

    /// <summary>The limit (moves or seconds) of a level; 0 when the file has no such level.</summary>
    public int LimitOf(int level) => _limits.TryGetValue(level, out int n) ? n : 0;

    /// <summary>Reads "map" elements with a "level" attribute and a "limitNum"; a level it cannot read gives 0.</summary>
    public static LevelLimits Load(Stream stream)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(stream, settings);
        var document = XDocument.Load(reader);
        var limits = new Dictionary<int, int>();
        foreach (var map in document.Root?.Elements("map") ?? [])
        {
            if (!int.TryParse((string?)map.Attribute("level"), NumberStyles.None, CultureInfo.InvariantCulture, out int level)) continue;
            if (!int.TryParse(map.Element("limitNum")?.Value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int limit)) continue;
            limits.TryAdd(level, limit);
        }
        return new LevelLimits(limits);
    }
}
