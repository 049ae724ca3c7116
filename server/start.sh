#!/usr/bin/env bash
# Starts the online leaderboard on this machine: a PostgreSQL of its own (unless
# PARSE_SERVER_DATABASE_URI names a database) and Parse Server on loopback.
# Settings (environment): PORT (1337), HOST (127.0.0.1), PARSE_SERVER_APPLICATION_ID (floorcraft),
# PARSE_SERVER_CLIENT_KEY (none), PARSE_SERVER_MASTER_KEY (generated for this run when unset),
# PARSE_SERVER_DATABASE_URI (none: the local database below), PG_DATA (server/data/pg),
# PG_PORT (5432 + 1 = 5433).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
cd "$here"

[ -d node_modules/parse-server ] || npm ci --no-audit --no-fund

export PARSE_SERVER_APPLICATION_ID="${PARSE_SERVER_APPLICATION_ID:-floorcraft}"
if [ -z "${PARSE_SERVER_MASTER_KEY:-}" ]; then
  # Local play: a key for this run only; it is never printed.
  PARSE_SERVER_MASTER_KEY="$(node -e 'process.stdout.write(require("crypto").randomBytes(24).toString("hex"))')"
  export PARSE_SERVER_MASTER_KEY
fi
export PARSE_SERVER_LOGS_FOLDER="${PARSE_SERVER_LOGS_FOLDER:-$here/logs}"

pg_bin() {
  if command -v "$1" >/dev/null 2>&1; then command -v "$1"; return; fi
  local found
  found="$(ls -d /usr/lib/postgresql/*/bin/"$1" 2>/dev/null | sort -V | tail -n 1 || true)"
  [ -n "$found" ] || { echo "PostgreSQL's $1 is not installed (apt-get install postgresql)" >&2; exit 1; }
  echo "$found"
}

# Runs a PostgreSQL program as the postgres user when started as root (it refuses to run as root).
as_pg() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

if [ -z "${PARSE_SERVER_DATABASE_URI:-}" ]; then
  data="${PG_DATA:-$here/data/pg}"
  pg_port="${PG_PORT:-5433}"
  mkdir -p "$data"
  [ "$(id -u)" = 0 ] && chown postgres "$data" && chmod 700 "$data"
  if [ ! -f "$data/PG_VERSION" ]; then
    # C collation: text sorts by code point, the order the game's ties use.
    as_pg "$(pg_bin initdb)" -D "$data" -U postgres -A trust -E UTF8 --no-locale >/dev/null
  fi
  as_pg "$(pg_bin pg_ctl)" -D "$data" -l "$data/server.log" -w -t 120 \
    -o "-h 127.0.0.1 -p $pg_port -k $data" start >/dev/null
  trap 'as_pg "$(pg_bin pg_ctl)" -D "$data" -m fast stop >/dev/null 2>&1 || true' EXIT
  psql="$(pg_bin psql)"
  if ! "$psql" -h 127.0.0.1 -p "$pg_port" -U postgres -tAc "select 1 from pg_database where datname='floorcraft'" | grep -q 1; then
    "$psql" -h 127.0.0.1 -p "$pg_port" -U postgres -qc "create database floorcraft"
  fi
  export PARSE_SERVER_DATABASE_URI="postgres://postgres@127.0.0.1:$pg_port/floorcraft"
fi

echo "application id: $PARSE_SERVER_APPLICATION_ID; game setting serverUrl=http://${HOST:-127.0.0.1}:${PORT:-1337}/parse"
node index.js &
node_pid=$!
trap 'kill "$node_pid" 2>/dev/null || true; wait "$node_pid" 2>/dev/null || true; [ -n "${data:-}" ] && as_pg "$(pg_bin pg_ctl)" -D "$data" -m fast stop >/dev/null 2>&1 || true' EXIT INT TERM
wait "$node_pid"
