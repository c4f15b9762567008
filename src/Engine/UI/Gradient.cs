namespace Zolvane.Engine.UI;

/// <summary>
/// Multiplies a vertical colour ramp into the mesh's vertex colours: <see cref="topColor"/> at the mesh's top edge to
/// <see cref="bottomColor"/> at its bottom edge. It works on whatever the mesh holds when it runs, so placed after an
/// outline it tints the outline too.
/// </summary>
public class Gradient : Behaviour, IMeshModifier
{
    private Color m_Top = Color.white;
    private Color m_Bottom = Color.white;

    public Color topColor
    {
        get => m_Top;
        set { if (m_Top != value) { m_Top = value; Refresh(); } }
    }

    public Color bottomColor
    {
        get => m_Bottom;
        set { if (m_Bottom != value) { m_Bottom = value; Refresh(); } }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        int n = vh.currentVertCount;
        if (!isActiveAndEnabled || n == 0) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float y = vh.GetVertex(i).position.Y;
            if (y < minY) minY = y;
            if (y > maxY) maxY = y;
        }
        float span = maxY - minY;
        for (int i = 0; i < n; i++)
        {
            var v = vh.GetVertex(i);
            float t = span > 0 ? (v.position.Y - minY) / span : 1f;
            Color ramp = Color.Lerp(m_Bottom, m_Top, t);
            v.color = (Color32)((Color)v.color * ramp);
            vh.SetVertex(i, v);
        }
    }
}
