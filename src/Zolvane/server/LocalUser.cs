using System.Globalization;
using Zolvane.Engine;

namespace Zolvane.ServerLink;

/// <summary>
/// The logged-in player's state. The reply handlers write it from the server's replies; screens read it and
/// adjust a few counts between replies. Nothing of it is stored: the next login reply rebuilds it.
/// </summary>
public static class LocalUser
{
    /// <summary>The store page the rate prompt opens.</summary>
    public const string StorePageUrl = "https://play.google.com/store/apps/details?id=com.zolvane.islands";

    /// <summary>The spin limit until the server says another.</summary>
    public const double DefaultSlotLimit = 40;

    /// <summary>The teams the team search panel offers.</summary>
    public static List<GongHui> m_GongHuiList = new();
    public static int m_Level_XiaoDao;

    /// <summary>The team panel shows its manage button while this is set.</summary>
    public static bool m_IsManager = true;

    /// <summary>The player's team, or none.</summary>
    public static GongHui? m_MyGongHui;

    /// <summary>Stars and baubles owned, the two items of the exchange event.</summary>
    public static int m_Item1;
    public static int m_Item2;

    /// <summary>The seasonal event is on.</summary>
    public static bool m_IsShowChristmas;

    /// <summary>
    /// The recovery timers, in seconds: the recovery-time reply stores the time elapsed in the current period and,
    /// when it starts the countdown, turns it into the seconds left until the next one.
    /// </summary>
    public static double m_SetSailNumTime;
    public static double m_SetSailNumRecoveryTime;
    public static double m_SetSailLimitNum;
    public static double m_GHChallengeNumTime;
    public static double m_GHChallengeNumRecoveryTime;
    public static double m_GHChallengeLimitNum;

    /// <summary>Revenge chances left today.</summary>
    public static int m_ChallengeNum;
    public static double m_SlotNumTime;
    public static double m_SlotNumRecoveryTime;

    /// <summary>The spin count up to which spins recover.</summary>
    public static double m_SlotLimitNum = DefaultSlotLimit;

    /// <summary>The current language: 0 English, 1 Arabic, 2 Hindi, 3 Russian.</summary>
    public static int m_Language;

    /// <summary>Set after the first successful login of the run; nothing clears it.</summary>
    public static bool m_IsLogin;

    /// <summary>The best level passed.</summary>
    public static int m_MaxLevel;

    /// <summary>The player's own island level (the "grade" of the own island).</summary>
    public static int m_MaxIslandLevel;

    /// <summary>The account id; empty until the server gives one.</summary>
    public static string m_UserId = "";
    public static string? m_UserName;

    /// <summary>The player's team id, or none.</summary>
    public static string? m_SocietyID;
    public static int m_GoldNum;
    public static int m_DiamondNum;
    public static int m_SailNum;

    /// <summary>Shields; the label shows them out of 3.</summary>
    public static int m_DefendNum;
    public static int m_GHChallengeNum;
    public static int m_SlotNum;

    /// <summary>1 while the first-purchase offer is open, 0 once taken.</summary>
    public static int m_IsFirstPay = 1;

    /// <summary>The social-network account id, name and picture address.</summary>
    public static string? m_FB_ID;
    public static string? m_FB_Name;
    public static string? m_FB_Img;
    public static string m_AndroidUrl = StorePageUrl;
    public static string m_IOSUrl = "";

    /// <summary>The share rewards for spins and for sailings have been taken.</summary>
    public static bool m_IsShare_Slot;
    public static bool m_IsShare_Sail;

    /// <summary>Today's rewarded-video counts by <see cref="AdCounterIndex"/>.</summary>
    public static int[] m_AD_AwardNumArray = new int[7];

    /// <summary>Daily rewarded-video limits by <see cref="AdCounterIndex"/>; −1 is never checked.</summary>
    public static int[] m_AD_AwardNumLimitArray = [8, 5, 5, 5, -1, -1, 5];

    /// <summary>The owned props by name; an absent name counts as none owned.</summary>
    public static readonly Dictionary<string, Prop> m_PropDic = new();

    /// <summary>The owned count of a prop; 0 when it is not owned.</summary>
    public static int PropCount(string name) => m_PropDic.TryGetValue(name, out var p) ? p.m_Num : 0;

    /// <summary>The packaged picture "Prefab/Prop/" + name, or none.</summary>
    public static Sprite? ReturnPropPrefabByName(string name) => Resources.Load("Prefab/Prop/" + name) as Sprite;

    /// <summary>A count for display: plain below 100000, then thousands ("123K"), then millions ("1000M").</summary>
    public static string ReturnNumString(int num)
    {
        if (num < 100000) return num.ToString(CultureInfo.InvariantCulture);
        if (num < 1000000000) return string.Format(CultureInfo.InvariantCulture, "{0}K", num / 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0}M", num / 1000000);
    }

    /// <summary>Puts every field back to its start value (a new run, or a test); the props too unless told to keep them.</summary>
    public static void Reset(bool props = true)
    {
        m_GongHuiList = new();
        m_Level_XiaoDao = 0;
        m_IsManager = true;
        m_MyGongHui = null;
        m_Item1 = m_Item2 = 0;
        m_IsShowChristmas = false;
        m_SetSailNumTime = m_SetSailNumRecoveryTime = m_SetSailLimitNum = 0;
        m_GHChallengeNumTime = m_GHChallengeNumRecoveryTime = m_GHChallengeLimitNum = 0;
        m_ChallengeNum = 0;
        m_SlotNumTime = m_SlotNumRecoveryTime = 0;
        m_SlotLimitNum = DefaultSlotLimit;
        m_Language = 0;
        m_IsLogin = false;
        m_MaxLevel = m_MaxIslandLevel = 0;
        m_UserId = "";
        m_UserName = m_SocietyID = null;
        m_GoldNum = m_DiamondNum = m_SailNum = m_DefendNum = m_GHChallengeNum = m_SlotNum = 0;
        m_IsFirstPay = 1;
        m_FB_ID = m_FB_Name = m_FB_Img = null;
        m_AndroidUrl = StorePageUrl;
        m_IOSUrl = "";
        m_IsShare_Slot = m_IsShare_Sail = false;
        m_AD_AwardNumArray = new int[7];
        m_AD_AwardNumLimitArray = [8, 5, 5, 5, -1, -1, 5];
        if (props) m_PropDic.Clear();
    }
}
