-- What every server instance on one database must agree on: the pool's signing keys, its app clients and its
-- rate-limit windows.
CREATE TABLE pool_signing_keys (
    kid          TEXT PRIMARY KEY,
    created_unix BIGINT NOT NULL,
    pkcs8        TEXT NOT NULL
);

CREATE TABLE pool_app_clients (
    client_id     TEXT PRIMARY KEY,
    client_secret TEXT NOT NULL,
    created_at    BIGINT NOT NULL
);

CREATE TABLE pool_limits (
    scope        TEXT NOT NULL,
    limit_key    TEXT NOT NULL,
    window_start BIGINT NOT NULL,
    hits         INTEGER NOT NULL,
    PRIMARY KEY (scope, limit_key)
)
