using System.Numerics;

namespace Zolvane.Engine.UI;

/// <summary>
/// Draws a copy of the graphic's mesh beneath it, offset by <see cref="effectDistance"/> and in
/// <see cref="effectColor"/>. On a text with coloured markup the copy samples the text's white glyphs, so the
/// shadow keeps its own colour.
/// </summary>
public class Shadow : Behaviour, IMeshModifier
{
    private Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 m_EffectDistance = new(1f, -1f);
    private bool m_UseGraphicAlpha = true;

    [NonCloned] private readonly List<UIVertex> m_Source = new();
    [NonCloned] private readonly List<int> m_SourceIndices = new();
    [NonCloned] private readonly List<UIVertex> m_Out = new();
    [NonCloned] private readonly List<int> m_OutIndices = new();

    public Color effectColor
    {
        get => m_EffectColor;
        set { if (m_EffectColor != value) { m_EffectColor = value; Refresh(); } }
    }

    /// <summary>Offset of the copy in canvas units (y up).</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set { if (m_EffectDistance != value) { m_EffectDistance = value; Refresh(); } }
    }

    /// <summary>The copy's alpha is multiplied by the graphic's vertex alpha.</summary>
    public bool useGraphicAlpha
    {
        get => m_UseGraphicAlpha;
        set { if (m_UseGraphicAlpha != value) { m_UseGraphicAlpha = value; Refresh(); } }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>Offsets of the copies drawn beneath the original.</summary>
    protected virtual int CopyCount => 1;

    protected virtual Vector2 CopyOffset(int index) => m_EffectDistance;

    public void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0) return;
        vh.GetVertices(m_Source, m_SourceIndices);
        var uvShift = GetComponent<Graphic>() is Text t ? t.SilhouetteUvOffset : Vector2.Zero;
        Color32 effect = m_EffectColor;
        m_Out.Clear();
        m_OutIndices.Clear();
        int copies = CopyCount;
        for (int c = 0; c < copies; c++)
        {
            var offset = CopyOffset(c);
            int baseIndex = m_Out.Count;
            foreach (var v in m_Source)
            {
                var col = effect;
                if (m_UseGraphicAlpha) col.a = (byte)(effect.a * v.color.a / 255);
                m_Out.Add(new UIVertex(v.position + new Vector3(offset, 0f), v.uv0 + uvShift, col));
            }
            foreach (int i in m_SourceIndices) m_OutIndices.Add(baseIndex + i);
        }
        int originalBase = m_Out.Count;
        m_Out.AddRange(m_Source);
        foreach (int i in m_SourceIndices) m_OutIndices.Add(originalBase + i);
        vh.SetVertices(m_Out, m_OutIndices);
    }
}
