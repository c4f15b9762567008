/*
 * Runs the prize wheel on a headless main screen in simulated time and checks where and when the
 * disc stops, the video counter, the tip shown on failure and the award board. The constructor
 * brings a new player to the main screen and opens the wheel, so each test starts with the panel
 * open. Spin plays the server's part: it starts the wheel, hands over the segment after a delay
 * and steps the host until the disc rests. A test that checks a prize must call InitAward before
 * Spin.
 */
using System.Text.Json.Nodes;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.SlotsSocial;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Shop;

[Collection(MetaCollection.Name)]
public sealed class WheelTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new(tutorialDone: true);
    private readonly UIWheel m_Wheel;

    public WheelTests()
    {
        m_Fx.ToMainScreenAsNewPlayer();
        m_Wheel = UIWheel.Instance!;
        m_Wheel.Open();
        m_Fx.RunFor(0.4f);
    }

    public void Dispose() => m_Fx.Dispose();

    private float Angle() => m_Wheel.m_TF_ZP!.localEulerAngles.Z % 360f;

    /// <summary>Spins with the target arriving at <paramref name="arrives"/> s; returns when the turning stopped and when the disc landed.</summary>
    private (float Stopped, float Landed) Spin(int target, float arrives)
    {
        m_Wheel.StartWheel();
        float start = m_Fx.Now;
        // -1 marks a wheel that is still turning; the first step that finds m_IsStart off replaces
        // it with the elapsed time.
        float stopped = -1f;
        bool set = false;
        while (m_Fx.Now - start < 10f)
        {
            if (!set && m_Fx.Now - start >= arrives)
            {
                m_Wheel.SetTarget(target);
                set = true;
            }
            m_Fx.Host.Step();
            if (stopped < 0 && !m_Wheel.m_IsStart) stopped = m_Fx.Now - start;
            // Landing counts only once IsStopping is off as well, because the disc still turns to
            // its segment after m_IsStart drops.
            if (stopped >= 0 && !m_Wheel.IsStopping) return (stopped, m_Fx.Now - start);
        }
        throw new Xunit.Sdk.XunitException("the wheel did not land");
    }

    /// <summary>
    /// A target that comes at 0.5 s still lets the disc land at 5.0 s, while one that comes at 4.8
    /// s stops the turning at once and lands 1.1 s later.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 4.5f, 5.0f)]
    [InlineData(5, 0.5f, 3.0f, 5.0f)]
    [InlineData(2, 4.8f, 4.8f, 5.9f)]
    public void TheDiscLandsOnTheServersSegment(int target, float arrives, float stops, float lands)
    {
        var (stopped, landed) = Spin(target, arrives);
        Assert.InRange(stopped, stops - 0.05f, stops + 0.05f);
        Assert.InRange(landed, lands - 0.05f, lands + 0.05f);
        // The product is taken before the remainder, so target 5 expects 300 degrees, with half a
        // degree of tolerance.
        Assert.InRange(Math.Abs(Angle() - 60f * target % 360f), 0f, 0.5f);
    }

    [Fact]
    public void NoSegmentInFiveSecondsOpensTheErrorTipAndClosingItGivesTheSpinBack()
    {
        // The text shows five minus this count, so 3 reads "(2/5)"; giving the spin back lowers
        // the count to 2 and the text becomes "(3/5)".
        LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel] = 3;
        m_Wheel.StartWheel();
        Assert.Equal("(2/5)", m_Wheel.m_Text_LimitNum!.text);
        Assert.True(m_Wheel.m_Btn_Start!.enabled);
        m_Fx.RunFor(5.2f);
        Assert.False(m_Wheel.m_IsStart);
        Assert.True(m_Wheel.m_TF_ErrorTip!.gameObject.activeSelf);
        m_Fx.RunFor(0.4f);
        m_Fx.Tap("Btn_CloseErrorTip");
        m_Fx.RunFor(0.4f);
        Assert.Equal(2, LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel]);
        Assert.Equal("(3/5)", m_Wheel.m_Text_LimitNum.text);
    }

    [Fact]
    public void AtFiveVideosTheSpinButtonIsCoveredAndOff()
    {
        LocalUser.m_AD_AwardNumArray[(int)AdCounterIndex.Wheel] = 5;
        m_Wheel.StartWheel();
        Assert.Equal("(0/5)", m_Wheel.m_Text_LimitNum!.text);
        Assert.False(m_Wheel.m_Btn_Start!.enabled);
        Assert.True(m_Wheel.m_Btn_Start.transform.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void ACoinPrizeOpensNoBoardAndAnotherPrizeOpensTheAwardBoardOnceLanded()
    {
        var burst = UIGame_LHJ.Instance!.m_Particle_Gold_Most!;
        // Kept before the spin moves the burst, so that its return can be checked against the same
        // parent.
        var home = burst.transform.parent;
        m_Wheel.InitAward(JsonNode.Parse("""{"data":{"type":"gold","num":"1000","reorder":0}}""")!.AsObject());
        Spin(0, 0.5f);
        Assert.False(m_Wheel.m_TF_Award!.gameObject.activeSelf);
        // The slot screen's big coin burst flies over the wheel, then goes back to the slot screen.
        Assert.True(burst.IsPlaying);
        Assert.True(burst.transform.IsChildOf(m_Wheel.transform));
        m_Fx.RunFor(2f);
        Assert.False(burst.IsPlaying);
        Assert.Same(home, burst.transform.parent);

        m_Wheel.InitAward(JsonNode.Parse("""{"data":{"type":"setsail","num":"2","reorder":3,"image":""}}""")!.AsObject());
        Spin(3, 0.5f);
        m_Fx.RunFor(0.4f);
        Assert.True(m_Wheel.m_TF_Award.gameObject.activeSelf);
        Assert.Equal("x2", m_Wheel.m_TF_Award.GetChild(0).Find("Text")!.GetComponent<Engine.UI.Text>()!.text);
    }
}
