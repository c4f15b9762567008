using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Board;

/// <summary>Turns the colour clear's spin and hands it back to the pool when its time is up.</summary>
public sealed class SpinFade : Behaviour
{
    public float m_Life = 2.7f;
    public float m_DegreesPerSecond = 360f;
    private float m_Age;

    protected override void OnEnable() => m_Age = 0f;

    protected override void Update()
    {
        m_Age += Time.deltaTime;
        transform.Rotate(new System.Numerics.Vector3(0, 0, -m_DegreesPerSecond * Time.deltaTime));
        if (m_Age >= m_Life) MyGameObjectPool.Instance.CollectObject(gameObject);
    }
}
