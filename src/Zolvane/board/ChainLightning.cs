using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>
/// A lightning bolt drawn on its object's line between two points, its path redrawn every
/// <see cref="m_Internal"/> seconds by midpoint displacement while the object is shown.
/// </summary>
public sealed class ChainLightning : Behaviour
{
    public float detail = 1f;
    public float displacement = 1f;
    public Vector3 EndPostion;
    public Vector3 StartPosition;
    public float yOffset;
    [NonCloned] private LineRenderer? _lineRender;
    [NonCloned] private List<Vector3>? _linePosList;
    public Transform? m_TF_StarPar;
    public Transform? m_TF_EndPar;
    public float m_Internal = 0.1f;

    [NonCloned] private Routine? m_Bolt;
    [NonCloned] private WaitForSeconds? m_Wait;
    [NonCloned] private float m_WaitFor;

    protected override void Awake() => Find();

    private void Find()
    {
        _lineRender ??= GetComponent<LineRenderer>();
        _linePosList ??= new List<Vector3>();
    }

    /// <summary>Shows the bolt from <paramref name="startPos"/> to <paramref name="endPos"/> and keeps redrawing it.</summary>
    public void ShowLightening(Vector3 startPos, Vector3 endPos)
    {
        Find();
        gameObject.SetActive(true);
        if (m_TF_StarPar != null) m_TF_StarPar.position = startPos;
        if (m_TF_EndPar != null) m_TF_EndPar.position = endPos;
        StartPosition = new Vector3(startPos.X, startPos.Y - 0.2f, 0);
        EndPostion = new Vector3(endPos.X, endPos.Y - 0.2f, 0);
        if (m_Bolt != null) StopCoroutine(m_Bolt);
        m_Bolt = StartCoroutine(Bolt());
    }

    protected override void OnDisable() => m_Bolt = null;

    private IEnumerator Bolt()
    {
        while (gameObject.activeInHierarchy)
        {
            Redraw();
            if (m_Wait == null || m_WaitFor != m_Internal)
            {
                m_Wait = new WaitForSeconds(m_Internal);
                m_WaitFor = m_Internal;
            }
            yield return m_Wait;
        }
    }

    /// <summary>One new path of the bolt.</summary>
    public void Redraw()
    {
        Find();
        var points = _linePosList!;
        points.Clear();
        var up = Vector3.UnitY * yOffset;
        var a = StartPosition + up;
        var b = EndPostion + up;
        CollectLinPos(a, b, displacement);
        points.Add(b);
        if (_lineRender == null) return;
        _lineRender.positionCount = points.Count;
        _lineRender.SetPositions(CollectionsMarshal.AsSpan(points));
    }

    private void CollectLinPos(Vector3 s, Vector3 d, float disp)
    {
        // A bolt that asks for ever finer steps stops at the list's limit instead of running away.
        if (disp < detail || disp <= 0f || _linePosList!.Count >= 512)
        {
            _linePosList!.Add(s);
            return;
        }
        var mid = (s + d) * 0.5f;
        mid.X += (GameRandom.Range(0f, 1f) - 0.5f) * disp;
        mid.Y += (GameRandom.Range(0f, 1f) - 0.5f) * disp;
        mid.Z += (GameRandom.Range(0f, 1f) - 0.5f) * disp;
        CollectLinPos(s, mid, disp / 2);
        CollectLinPos(mid, d, disp / 2);
    }
}
