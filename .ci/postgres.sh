#!/usr/bin/env bash
# Installs PostgreSQL from Debian if needed, starts a cluster, creates a role and a database for the test suite
# and prints a connection string for VESK_TEST_POSTGRES on the last line of stdout. Progress goes to stderr.
set -euo pipefail

DB="${VESK_PG_DATABASE:-vesk_test}"
ROLE="${VESK_PG_ROLE:-vesk_test}"
PASSWORD="${VESK_PG_PASSWORD:-vesk_test_password}"
SUDO=""
AS_POSTGRES="runuser -u postgres --"
if [ "$(id -u)" -ne 0 ]; then SUDO="sudo"; AS_POSTGRES="sudo -u postgres"; fi

if ! command -v pg_lsclusters >/dev/null 2>&1; then
    echo "[postgres] installing PostgreSQL" >&2
    $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y postgresql >&2 \
        || { $SUDO apt-get update >&2 && $SUDO env DEBIAN_FRONTEND=noninteractive apt-get install -y postgresql >&2; }
fi

read -r VERSION CLUSTER PORT STATUS _ < <(pg_lsclusters --no-header | head -n 1)
if [ -z "${VERSION:-}" ]; then
    VERSION="$(ls /usr/lib/postgresql | sort -V | tail -n 1)"
    CLUSTER=main
    echo "[postgres] creating cluster $VERSION/$CLUSTER" >&2
    $SUDO pg_createcluster "$VERSION" "$CLUSTER" >&2
    read -r VERSION CLUSTER PORT STATUS _ < <(pg_lsclusters --no-header | head -n 1)
fi
if [ "$STATUS" != "online" ]; then
    echo "[postgres] starting cluster $VERSION/$CLUSTER on port $PORT" >&2
    $SUDO pg_ctlcluster "$VERSION" "$CLUSTER" start >&2
fi
psql_admin() { $AS_POSTGRES psql -p "$PORT" -v ON_ERROR_STOP=1 -Atq "$@"; }
for attempt in $(seq 1 30); do
    psql_admin -c "SELECT 1" >/dev/null 2>&1 && break
    [ "$attempt" -eq 30 ] && { echo "[postgres] server did not answer" >&2; exit 1; }
    sleep 1
done

if [ "$(psql_admin -c "SELECT 1 FROM pg_roles WHERE rolname = '$ROLE'")" != "1" ]; then
    psql_admin -c "CREATE ROLE $ROLE LOGIN PASSWORD '$PASSWORD'" >&2
fi
if [ "$(psql_admin -c "SELECT 1 FROM pg_database WHERE datname = '$DB'")" != "1" ]; then
    psql_admin -c "CREATE DATABASE $DB OWNER $ROLE" >&2
fi
echo "[postgres] database $DB ready" >&2
echo "Host=127.0.0.1;Port=$PORT;Database=$DB;Username=$ROLE;Password=$PASSWORD"
