using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>One building of an island.</summary>
public class Solution
{
    public const string ImagePath = "Sprite/Island/Lv{0}/lv{1}/{2}";

    /// <summary>The plot's server name: "house", "field", "vault" or "workshop".</summary>
    public string? m_Name;

    /// <summary>The building id; empty for an empty plot until the server gives one.</summary>
    public string? m_Id;
    public string? m_IslandId;

    /// <summary>0 (empty plot) to 8.</summary>
    public int m_Level;

    /// <summary>The gold quoted for the next upgrade, as the upgrade request sends it.</summary>
    public int m_Gold;

    /// <summary>The picture last loaded by <see cref="SetImage()"/>.</summary>
    public Sprite? m_Sprite;

    /// <summary>The upgrade cost from the building list.</summary>
    public int m_UpgradeGold;

    public Solution() { }

    public Solution(string? name, string? id, string? islandId, int level, int upgradeGold)
    {
        m_Name = name;
        m_Id = id;
        m_IslandId = islandId;
        m_Level = level;
        m_UpgradeGold = upgradeGold;
    }

    /// <summary>Loads the picture of this building at its level on the island the island view shows.</summary>
    public Sprite? SetImage() => SetImage(m_Level);

    /// <summary>Loads the picture of this building at <paramref name="level"/>; none when it is not packaged.</summary>
    public Sprite? SetImage(int level)
    {
        m_Sprite = Resources.Load<Sprite>(ImagePathOf(ServerScreens.CurrentIslandLevel(), level, m_Name ?? ""));
        return m_Sprite;
    }

    /// <summary>The picture path: the odd islands share the first set of pictures, the even ones the second.</summary>
    public static string ImagePathOf(int islandLevel, int level, string name) =>
        string.Format(CultureInfo.InvariantCulture, ImagePath, islandLevel % 2 != 0 ? 1 : 2, level, name);
}
