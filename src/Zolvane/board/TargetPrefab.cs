using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Target icon or clear particle template of one item type.</summary>
public struct TargetPrefab
{
    public ItemType m_Type;
    public GameObject? m_Prefab;

    public TargetPrefab(ItemType type, GameObject? prefab)
    {
        m_Type = type;
        m_Prefab = prefab;
    }
}
