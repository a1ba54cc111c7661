-- Times are UTC milliseconds since 1970; 0 means "not set". The same text runs on SQLite and PostgreSQL.
CREATE TABLE pool_users (
    username      TEXT PRIMARY KEY,
    sub           TEXT NOT NULL UNIQUE,
    password_hash TEXT NOT NULL,
    created_at    BIGINT NOT NULL
);

CREATE TABLE players (
    sub            TEXT PRIMARY KEY,
    username       TEXT NOT NULL,
    name           TEXT NOT NULL,
    lp             INTEGER NOT NULL,
    lp_update      BIGINT NOT NULL,
    paid_tc        INTEGER NOT NULL,
    free_tc        INTEGER NOT NULL,
    gp             INTEGER NOT NULL,
    hp             INTEGER NOT NULL,
    hl_level       INTEGER NOT NULL,
    hl_end         BIGINT NOT NULL,
    free_gacha_day TEXT NOT NULL,
    last_draw      BIGINT NOT NULL,
    last_login     BIGINT NOT NULL,
    created_at     BIGINT NOT NULL
);

CREATE TABLE player_items (
    sub         TEXT NOT NULL,
    item_id     INTEGER NOT NULL,
    count       BIGINT NOT NULL,
    acquired_at BIGINT NOT NULL,
    PRIMARY KEY (sub, item_id)
);

CREATE TABLE rps_state (
    sub                TEXT PRIMARY KEY,
    match_no           INTEGER NOT NULL,
    bout_seq           INTEGER NOT NULL,
    bout_id            TEXT NOT NULL,
    victory_count      INTEGER NOT NULL,
    draw_count         INTEGER NOT NULL,
    declaration        INTEGER NOT NULL,
    cpu_hand           INTEGER NOT NULL,
    user_hand          INTEGER NOT NULL,
    outcome            INTEGER NOT NULL,
    rewarded           INTEGER NOT NULL,
    reward_hp          INTEGER NOT NULL,
    reward_gp          INTEGER NOT NULL,
    reward_ar          INTEGER NOT NULL,
    prev_bout_id       TEXT NOT NULL,
    prev_outcome       INTEGER NOT NULL,
    prev_cpu_hand      INTEGER NOT NULL,
    prev_user_hand     INTEGER NOT NULL,
    prev_declaration   INTEGER NOT NULL,
    prev_victory_count INTEGER NOT NULL,
    updated_at         BIGINT NOT NULL
);
