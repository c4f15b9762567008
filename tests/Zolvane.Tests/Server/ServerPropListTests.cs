/*
 * Hands prop-list replies straight to MessageManager's reply handler, with no server involved, and
 * reads the outcome from the static LocalUser. Deliver pairs each reply with the URL of the
 * request it answers, and the type in that URL decides whether the shield count is touched. The
 * prop table and shield count outlive a test instance, so the constructor and Dispose clear the
 * table around each test and Dispose resets the count.
 */
using System.Text.Json.Nodes;
using Zolvane.Engine;
using Zolvane.ServerLink;
using Zolvane.Tests.Board;

namespace Zolvane.Tests.Server;

/// <summary>The prop-list reply writes the player's prop table, which the board's tests share.</summary>
[Collection(BoardStateCollection.Name)]
public sealed class ServerPropListTests : IDisposable
{
    private readonly TempFolder m_Data = new();
    private readonly EngineHost m_Host = new();
    private readonly MessageManager m_Manager;

    public ServerPropListTests()
    {
        LocalUser.m_PropDic.Clear();
        m_Host.Runtime.PersistentDataPath = m_Data.Path;
        Funnet.BaseAdress = "http://127.0.0.1:9/brisolPlay/mobile/";
        m_Manager = new GameObject("MessageManager").AddComponent<MessageManager>();
    }

    public void Dispose()
    {
        LocalUser.m_PropDic.Clear();
        LocalUser.m_DefendNum = 0;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private void Deliver(string reply, string type = "defense") =>
        m_Manager.Fun_NetMessage_DealingAsync(JsonNode.Parse(reply)!.AsObject(),
            Funnet.BaseAdress + MessageCode.getPropList + "?userId=1&type=" + type + "&");

    [Fact]
    public void AnEmptyShieldListShowsNoShieldsAndAFullOneTheFirstCount()
    {
        LocalUser.m_DefendNum = 2;
        Deliver("""{"code":10000,"datalist":[]}""");
        Assert.Equal(0, LocalUser.m_DefendNum);

        // Expecting 3 shows that the first entry's count is taken, not the sum of 4 or the last
        // value 1. The counts come once quoted and once bare, and both forms must parse.
        Deliver("""{"code":10000,"datalist":[{"name":"盾","propId":"9","type":"defense","num":"3"},{"name":"盾2","type":"defense","num":1}]}""");
        Assert.Equal(3, LocalUser.m_DefendNum);
        Assert.Equal((3, "9", "defense"), (LocalUser.m_PropDic["盾"].m_Num, LocalUser.m_PropDic["盾"].m_Id, LocalUser.m_PropDic["盾"].m_Type));

        Deliver("""{"code":10000}"""); // no list: nothing changes
        Assert.Equal(3, LocalUser.m_DefendNum);
        Deliver("""{"code":10000,"datalist":[]}""", PropCategory.Function); // another kind leaves the shields
        Assert.Equal(3, LocalUser.m_DefendNum);
    }

    [Fact]
    public void AKnownPropTakesTheNewCountAndKeepsItsRecord()
    {
        var hammer = new Prop { m_Name = "钩爪", m_Num = 1, m_Id = "h" };
        LocalUser.m_PropDic["钩爪"] = hammer;
        Deliver("""{"code":10000,"datalist":[{"name":"钩爪","propId":"other","type":"function","num":4}]}""", PropCategory.Function);
        Assert.Same(hammer, LocalUser.m_PropDic["钩爪"]);
        Assert.Equal((4, "h"), (hammer.m_Num, hammer.m_Id));
    }

    [Fact]
    public void MutatedPropListsNeverBreakTheTable()
    {
        // The fixed seed replays the same 400 replies, so the index in a failure message
        // identifies a repeatable case.
        var rng = new Random(7);
        string[] values = ["1", "\"2\"", "null", "true", "-5", "1e300", "\"x\"", "{}", "[]", "\"\\ud800\"", "99999999999"];
        for (int i = 0; i < 400; i++)
        {
            var entries = new List<string>();
            for (int e = rng.Next(4); e > 0; e--)
            {
                // Only five valid names exist and the table is not emptied between rounds, so
                // entries often hit a name that is already stored.
                string name = rng.Next(3) switch { 0 => "\"p" + rng.Next(5) + "\"", 1 => values[rng.Next(values.Length)], _ => "\"\\udc00x\"" };
                entries.Add($$"""{"name":{{name}},"num":{{values[rng.Next(values.Length)]}},"type":{{values[rng.Next(values.Length)]}}}""");
            }
            // About one time in five the list itself is a bare value, such as a number, null or an
            // object.
            string list = rng.Next(5) == 0 ? values[rng.Next(values.Length)] : "[" + string.Join(",", entries) + "]";
            try { Deliver("{\"code\":10000,\"datalist\":" + list + "}"); }
            catch (Exception e) { Assert.Fail($"reply {i} ({list}) threw {e}"); }
        }
        // The table's invariant: an entry's key equals its record's own name.
        Assert.All(LocalUser.m_PropDic, kv => Assert.Equal(kv.Key, kv.Value.m_Name));
    }
}
