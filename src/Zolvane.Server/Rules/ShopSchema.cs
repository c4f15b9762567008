namespace Zolvane.Server.Rules;

/// <summary>
/// The shop's and the rewards' tables: money orders (pending until the store confirms them, credited once),
/// the daily sign-in, the wheel spins used today and the share rewards taken.
/// </summary>
internal static class ShopSchema
{
    public const int Version = 50;

    public const string Version50 = """
        CREATE TABLE shop_orders (
            order_id TEXT PRIMARY KEY,
            user_id BIGINT NOT NULL REFERENCES users (id),
            goods_spu_id TEXT NOT NULL,
            credited INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL,
            credited_at BIGINT
        );
        CREATE INDEX shop_orders_user ON shop_orders (user_id);
        CREATE TABLE sign_ins (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            last_day BIGINT NOT NULL,
            days INTEGER NOT NULL
        );
        CREATE TABLE wheel_spins (
            user_id BIGINT PRIMARY KEY REFERENCES users (id),
            day BIGINT NOT NULL,
            used INTEGER NOT NULL
        );
        CREATE TABLE share_claims (
            user_id BIGINT NOT NULL REFERENCES users (id),
            source TEXT NOT NULL,
            day BIGINT NOT NULL,
            PRIMARY KEY (user_id, source, day)
        );
        """;
}
