/*
 * Numbers the server's request paths implicitly from 0, so inserting, removing or moving a name
 * here needs the same edit at the same position in the path array.
 */
namespace Zolvane.ServerLink;

/// <summary>Index into <see cref="Funnet.Fun_Adress"/>, in the order of the endpoint constants.</summary>
public enum Fun_addressIndex
{
    FBLogin, FBBind, login, register, getRecoveryTime, userRecovery, goUserIsland, checkIsland, checkAllSolutionList,
    getBuild, buildUpdate, getUserList, checkGQList, checkOneGQ, startGame, settlement, challengeSettlement,
    getPropList, addProp, useProp, startSlot, slotGetTarget, slotAttack, createGongHui, getGongHuiApplyList,
    applyJoinGH, getUserGHNews, readGHUserNews, getAllGHList, getSociatyUserList, getSociatyAllPray, sendPray,
    applyPray, examineApply, kickOutGHUser, getGHInfo, exitGH, dissolveGH, getShop, getLiBaoDetail, buy, ad,
    activity, showAllSignIn, canSignIn, getExchangeList, exchange, wheelList, startWheel, share, getRevengerList,
    /// <summary>
    /// Lies outside the path array, whose last slot is 50 (getRevengerList); indexing with it
    /// throws.
    /// </summary>
    test = 999,
}
