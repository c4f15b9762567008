/*
 * Hands MessageManager one reply with broken entries, as if the server had sent it, while the
 * island screen is running. IslandHost.Start has already logged the player in and shown the own
 * island, so the checks compare against a valid screen. Bad entries must be passed over without an
 * exception, and good ones still shown.
 */
using System.Text.Json.Nodes;
using Zolvane.Meta;
using Zolvane.ServerLink;
using Zolvane.Tests.Meta;

namespace Zolvane.Tests.Island;

/// <summary>What a server may send that the island cannot draw is logged and skipped.</summary>
[Collection(MetaCollection.Name)]
public sealed class IslandBadRepliesTests
{
    [Fact]
    public void AnUnknownBuildingALevelOutOfRangeAndAMissingTemplateAreSkipped()
    {
        using var fx = IslandHost.Start();
        var view = fx.View;
        // Around the valid field entry sit an unknown name, a level too high, a negative level and
        // an item that is no object.
        var reply = JsonNode.Parse($$"""
            {"code":10000,"usermall":{"id":"{{fx.UserId}}","userName":"Island Ann","grade":99},
             "userIsland":{"id":"{{view.m_CurrentIsland!.m_Id}}","grade":99},
             "datalist":[{"name":"castle","id":"1","grade":3},{"name":"house","id":"2","grade":12},{"name":"field","id":"3","grade":2},
                         {"name":"vault","id":"4","grade":-1},"not an object"]}
            """)!.AsObject();
        MessageManager.Instance!.Fun_NetMessage_DealingAsync(reply, MessageManager.BaseAdress + MessageCode.goUserIsland + "?userId=" + fx.UserId + "&");

        Assert.Equal(99, view.m_CurrentIsland!.m_Level);
        // The level 99 is stored as data, but with no template for it the background drawn before
        // stays.
        Assert.Equal(1, view.m_BGLevel);
        Assert.Equal("小岛1", view.m_TF_CurrentIslandPrefab!.name);
        Assert.False(view.m_Btn_ZhuCheng!.gameObject.activeSelf);
        Assert.False(view.m_Btn_JinKu!.gameObject.activeSelf);
        Assert.True(view.m_Btn_SoloZhuCheng!.gameObject.activeSelf);
        Assert.True(view.m_Btn_CangKu!.gameObject.activeSelf);

        // The list of the same buildings hides what it cannot show.
        UISolutionList.Instance!.InitList();
        Assert.False(UISolutionList.Instance.m_TF_AllSoluParent!.GetChild(0).gameObject.activeSelf);
        Assert.True(UISolutionList.Instance.m_TF_AllSoluParent.GetChild(1).gameObject.activeSelf);
    }
}
