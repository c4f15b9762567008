/*
 * Pairs a barrier type with an object that may be null; assignment copies the pair.
 */
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Barrier template of one barrier type.</summary>
public struct BarrierPrefab
{
    public BarrierType type;
    public GameObject? prefabs;

    public BarrierPrefab(BarrierType type, GameObject? prefabs)
    {
        this.type = type;
        this.prefabs = prefabs;
    }
}
