namespace Zolvane.Server.Rules.Economy;

/// <summary>Goods of the shop: the tab's kind, the price in a currency ("usd" by the store, "gems") and what it gives.</summary>
public sealed record ShopGoods(string GoodsSpuId, string Kind, string Name, string Price, string Currency, IReadOnlyList<Reward> Rewards, bool FirstPurchaseOnly = false);
