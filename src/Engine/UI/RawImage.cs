using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>A texture (or part of one) stretched over the rect, for pictures that are not sprites (downloads, render targets).</summary>
public class RawImage : Graphic
{
    private Texture2D? m_Texture;
    private Rect m_UVRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => m_Texture;
        set { if (!ReferenceEquals(m_Texture, value)) { m_Texture = value; SetAllDirty(); } }
    }

    /// <summary>The part of the texture shown, in fractions with the lower-left origin.</summary>
    public Rect uvRect
    {
        get => m_UVRect;
        set { if (m_UVRect != value) { m_UVRect = value; SetVerticesDirty(); } }
    }

    public override Texture2D? mainTexture => m_Texture;

    public override void SetNativeSize()
    {
        if (m_Texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_Texture.width * m_UVRect.width, m_Texture.height * m_UVRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var u = m_UVRect;
        // Vertex UVs use the top-left origin.
        vh.AddRect(rectTransform.rect, new Vector2(u.xMin, 1f - u.yMin), new Vector2(u.xMax, 1f - u.yMax), color);
    }
}
