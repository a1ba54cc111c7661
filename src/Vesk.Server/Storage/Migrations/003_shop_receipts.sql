-- The last purchase booked for each player: what the client saw before it (the coin counts of its body and the
-- product) and the holdings it left, so that the same body sent again is recognised and not charged twice.
CREATE TABLE shop_receipts (
    sub        TEXT PRIMARY KEY,
    shop_id    BIGINT NOT NULL,
    product_id TEXT NOT NULL,
    seen_tc    BIGINT NOT NULL,
    seen_ftc   BIGINT NOT NULL,
    paid_tc    INTEGER NOT NULL,
    free_tc    INTEGER NOT NULL,
    ep         BIGINT NOT NULL,
    booked_at  BIGINT NOT NULL
);
