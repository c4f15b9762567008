using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>The background tile of one board cell; its cell comes from its place among its siblings.</summary>
public sealed class GameTile : Behaviour
{
    public int m_X;
    public int m_Y;
    public RectTransform? rect;
    public bool m_IsTop;
    public bool m_IsBottom;
    public bool m_IsLeft;
    public bool m_IsRight;
    public float xSize = 108;
    public float ySize = 108;

    /// <summary>Places the tile on its cell, or hides it over a WALL cell.</summary>
    public void SetBorder()
    {
        int index = transform.GetSiblingIndex();
        m_X = index % 9;
        m_Y = index / 9;
        m_IsTop = m_IsBottom = m_IsLeft = m_IsRight = false;
        var ctrl = GameCtrl_XXL.Instance;
        if (ctrl == null) return;
        if (NoTile())
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        transform.localPosition = ctrl.CorrectPosition(m_X, m_Y);
    }

    public bool NoTile()
    {
        var ctrl = GameCtrl_XXL.Instance;
        return ctrl == null || ctrl.m_MapTypeArray[m_X, m_Y] == ItemType.WALL;
    }

    public bool TileNode(int x, int y)
    {
        var ctrl = GameCtrl_XXL.Instance;
        return x >= 0 && x <= 8 && y >= 0 && y <= 8 && ctrl != null && ctrl.m_MapTypeArray[x, y] != ItemType.WALL;
    }
}
