/*
 * Turns a press on a star into a rating: the star's zero-based place among its siblings decides
 * which fills show and is stored on the prompt.
 */
using System.Numerics;
using Zolvane.Engine;
using Zolvane.Engine.Tweening;
using Zolvane.Engine.UI;
using Zolvane.Foundation;

namespace Zolvane.Meta;

/// <summary>One star of the rate-us prompt: pressing it fills the stars up to it.</summary>
public sealed class StarEnterEvent : Behaviour, IPointerDownHandler
{
    public int m_StarNum;

    protected override void Awake() => m_StarNum = transform.GetSiblingIndex();

    public void OnPointerDown(PointerEventData eventData)
    {
        Debuger.Log("Star  Click   " + m_StarNum.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rate = UIRate.Instance;
        if (rate?.m_Btn_Confirm != null && rate.m_Btn_Confirm.transform.childCount > 0) rate.m_Btn_Confirm.transform.GetChild(0).gameObject.SetActive(false);
        var row = transform.parent;
        for (int i = 0; row != null && i < row.childCount; i++)
        {
            var star = row.GetChild(i);
            if (star.childCount == 0) continue;
            var fill = star.GetChild(0);
            // Fills past the pressed star vanish at once, the others grow over 0.2 s: in a row of
            // five, pressing index 2 fills 0 to 2 and empties 3 and 4.
            if (i > m_StarNum) fill.localScale = Vector3.Zero;
            else fill.DOScale(1f, 0.2f);
        }
        if (rate != null) rate.m_Rate = m_StarNum;
    }
}
