using System.Globalization;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>Scales the listed transforms once, on its first frame, by the screen width over the 1080-pixel design width.</summary>
public sealed class BackgroundAdapter : Behaviour
{
    private const float DesignWidth = 1080f;

    public Transform?[] m_TFArray = [];

    protected override void Start()
    {
        float ratio = Screen.width / DesignWidth;
        Debuger.LogError("ratio   " + ratio.ToString(CultureInfo.InvariantCulture));
        if (m_TFArray == null) return;
        foreach (var tf in m_TFArray)
            if (IsAlive(tf)) tf.localScale *= ratio;
    }
}
