using System.Collections;
using Zolvane.Engine;

namespace Zolvane.Presentation;

/// <summary>Shows its children one at a time, in order and round again, each for <see cref="m_Interval"/> seconds.</summary>
public sealed class PlayFrameAnim : Behaviour
{
    public float m_Interval = 0.2f;

    /// <summary>The child shown.</summary>
    [NonCloned] public int m_Index;

    [NonCloned] private WaitForSeconds? m_Wait;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(Anim());
    }

    /// <summary>The flipbook routine.</summary>
    public IEnumerator Anim()
    {
        var tf = transform;
        for (int i = 1; i < tf.childCount; i++) tf.GetChild(i).gameObject.SetActive(false);
        m_Index = 0;
        if (tf.childCount > 0) tf.GetChild(0).gameObject.SetActive(true);
        while (true)
        {
            if (m_Wait == null || m_Wait.Seconds != m_Interval) m_Wait = new WaitForSeconds(m_Interval);
            yield return m_Wait;
            int n = tf.childCount;
            if (n == 0) continue;
            // Children may have been removed since the last step.
            if (m_Index < n) tf.GetChild(m_Index).gameObject.SetActive(false);
            m_Index = m_Index + 1 >= n ? 0 : m_Index + 1;
            tf.GetChild(m_Index).gameObject.SetActive(true);
        }
    }
}
