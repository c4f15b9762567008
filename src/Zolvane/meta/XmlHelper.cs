using System.Collections;
using System.Xml;
using System.Xml.Linq;
using Zolvane.Board;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Meta;

/// <summary>
/// Reads the packaged XML documents: the level file (into the board's level state) and the level map's
/// button positions ("LevelPos.xml" at the root of the packaged folder). Neither is replaced by the hot update.
/// </summary>
public sealed class XmlHelper : MyMonoSingleton<XmlHelper>
{
    public const string LevelPosFile = "LevelPos.xml";

    /// <summary>Reads level <paramref name="level"/> of the level file into <see cref="GameMap"/>; the routine is started.</summary>
    public Routine LoadMapXML(int level) => StartCoroutine(ReadMap(level));

    /// <summary>Reads "LevelPos.xml" and hands it to the level map; the routine is started.</summary>
    public Routine LoadLevelPosXML() => StartCoroutine(ReadLevelPos());

    private static IEnumerator ReadMap(int level)
    {
        yield return null;
        try
        {
            var definition = LevelFileParser.Parse(BoardFiles.ReadLevelFile(), level);
            GameMap.Apply(definition);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Debuger.LogError($"level {level} of {LevelFileParser.FileName} not read: {e.Message}; the level state stays as it was");
        }
    }

    private static IEnumerator ReadLevelPos()
    {
        yield return null;
        var document = LoadLevelPos();
        if (document != null) UIChooseLevel.Instance?.SetLevelPos(document);
    }

    /// <summary>The positions document from the packaged folder (or the source data folder), or null with the reason logged.</summary>
    public static XDocument? LoadLevelPos()
    {
        string? path = null;
        var runtime = EngineRuntime.Current;
        if (runtime != null && !string.IsNullOrEmpty(runtime.StreamingAssetsPath))
        {
            string packaged = Path.Combine(runtime.StreamingAssetsPath, LevelPosFile);
            if (File.Exists(packaged)) path = packaged;
        }
        if (path == null && BoardFiles.FindDataFolder() is { } data && File.Exists(Path.Combine(data, LevelPosFile)))
            path = Path.Combine(data, LevelPosFile);
        if (path == null)
        {
            Debuger.LogError(LevelPosFile + " is not in the packaged data; the level buttons keep their places");
            return null;
        }
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            return XDocument.Load(reader);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            Debuger.LogError($"{path} is not readable: {e.Message}; the level buttons keep their places");
            return null;
        }
    }
}
