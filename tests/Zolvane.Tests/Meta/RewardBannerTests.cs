/*
 * Checks that ShowActivityReward turns the reward name in m_Reward into a banner with the matching
 * item grown, and that pressing the banner hides it. An empty or unknown name must leave the
 * banner hidden.
 */
using Zolvane.Meta;

namespace Zolvane.Tests.Meta;

[Collection(MetaCollection.Name)]
public sealed class RewardBannerTests : IDisposable
{
    private readonly MainScreenHost m_Fx = new(tutorialDone: true);

    public void Dispose() => m_Fx.Dispose();

    [Theory]
    [InlineData("stars", 1)]
    [InlineData("baubles", 2)]
    [InlineData("", -1)]
    [InlineData("gems", -1)]
    public void TheBannerShowsTheEarnedItemGrownAndATapHidesIt(string reward, int child)
    {
        m_Fx.RunFor(0.1f);
        var main = m_Fx.Main;
        var banner = main.m_TF_Reward!;
        Assert.False(banner.gameObject.activeSelf);
        main.m_Reward = reward;
        main.ShowActivityReward();
        m_Fx.RunFor(0.6f);
        if (child < 0)
        {
            Assert.False(banner.gameObject.activeSelf);
            return;
        }
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal(3f, banner.GetChild(child).localScale.X, 2);
        // With the items at children 1 and 2, 3 - child is the other one: for baubles, child 2
        // grows to 3 and child 1 stays at 0.
        Assert.Equal(0f, banner.GetChild(3 - child).localScale.X);
        main.m_Btn_Reward!.onClick.Invoke();
        Assert.False(banner.gameObject.activeSelf);
    }
}
