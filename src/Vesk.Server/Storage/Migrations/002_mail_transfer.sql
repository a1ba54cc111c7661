-- Presents each player has taken from the mailbox: a row means the present was handed out and never is again.
CREATE TABLE player_mails (
    sub         TEXT NOT NULL,
    mail_id     INTEGER NOT NULL,
    received_at BIGINT NOT NULL,
    PRIMARY KEY (sub, mail_id)
);

-- The transfer code of a player and the hash of its password (empty until the player sets one).
CREATE TABLE player_transfer (
    sub           TEXT PRIMARY KEY,
    code          TEXT NOT NULL UNIQUE,
    password_hash TEXT NOT NULL,
    updated_at    BIGINT NOT NULL
);

-- Identities whose player was taken over by another machine; they are told so instead of "no player".
CREATE TABLE transferred_identities (
    sub      TEXT PRIMARY KEY,
    moved_at BIGINT NOT NULL
)
