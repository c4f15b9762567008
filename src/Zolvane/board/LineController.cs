using System.Numerics;
using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>A colour clear's beam: its tip flies from its own position to a piece, which shakes on arrival.</summary>
public sealed class LineController : Behaviour
{
    public LineRenderer? renderer;
    public Transform? targetTF;
    public BaseItem? targetItem;
    public Vector3 m_TargetPos;
    public Vector3 pos;
    public float speed = 10f;
    public bool m_IsEnd;
    public bool isStart;
    public GameObject? m_Hit;

    /// <summary>The bolt shown between the beam's start and its piece once the tip has arrived, or null.</summary>
    public ChainLightning? m_Lightning;

    protected override void Start() => renderer ??= GetComponent<LineRenderer>();

    public void StartMove(BaseItem item)
    {
        renderer ??= GetComponent<LineRenderer>();
        m_IsEnd = false;
        isStart = true;
        pos = transform.position;
        targetItem = item;
        m_TargetPos = item.transform.position;
        m_Hit?.SetActive(false);
        m_Lightning?.gameObject.SetActive(false);
        if (renderer != null)
        {
            renderer.SetPosition(0, pos);
            renderer.SetPosition(1, pos);
        }
    }

    protected override void Update()
    {
        if (!isStart) return;
        renderer?.SetPosition(0, transform.position);
        if (!m_IsEnd)
        {
            var to = m_TargetPos - pos;
            float step = speed * Time.deltaTime, left = to.Length();
            pos = left <= step ? m_TargetPos : pos + to / left * step;
            if (Vector3.DistanceSquared(pos, m_TargetPos) < 0.1f)
            {
                m_IsEnd = true;
                pos = m_TargetPos;
                if (IsAlive(targetItem)) targetItem.DouDongAnim();
                if (m_Hit != null)
                {
                    m_Hit.SetActive(true);
                    m_Hit.transform.position = m_TargetPos;
                }
                m_Lightning?.ShowLightening(transform.position, m_TargetPos);
            }
        }
        renderer?.SetPosition(1, pos);
    }

    /// <summary>Stops the beam and hides it with its hit.</summary>
    public void Close()
    {
        isStart = false;
        gameObject.SetActive(false);
        m_Hit?.SetActive(false);
        m_Lightning?.gameObject.SetActive(false);
    }
}
