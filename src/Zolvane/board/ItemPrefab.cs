/*
 * Pairs an item type with the game object used as its template, possibly null.
 */
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Piece template of one type.</summary>
public struct ItemPrefab
{
    public ItemType type;
    public GameObject? prefabs;

    public ItemPrefab(ItemType type, GameObject? prefabs)
    {
        this.type = type;
        this.prefabs = prefabs;
    }
}
