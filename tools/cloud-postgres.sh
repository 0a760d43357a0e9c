#!/usr/bin/env bash
# A throwaway PostgreSQL on 127.0.0.1 for the cloud service's tests, the load check or a local try.
#   eval "$(tools/cloud-postgres.sh start)"   # starts it and exports LANEKEEP_TEST_POSTGRES
#   tools/cloud-postgres.sh stop
# The password is generated on first start and kept beside the data, readable by its owner only.
# Settings: LANEKEEP_PG_DIR (default /tmp/lanekeep-postgres), LANEKEEP_PG_PORT (default 55432).
set -euo pipefail
dir="${LANEKEEP_PG_DIR:-/tmp/lanekeep-postgres}"
port="${LANEKEEP_PG_PORT:-55432}"
bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
if [ -z "$bin" ]; then
  echo "PostgreSQL is not installed (apt-get install -y postgresql)." >&2
  exit 1
fi

# PostgreSQL will not run as root: run its tools as the postgres user then.
as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "${1:-start}" in
  start)
    mkdir -p "$dir"
    if [ "$(id -u)" -eq 0 ]; then chown postgres "$dir"; fi
    chmod 700 "$dir"
    if [ ! -s "$dir/password" ]; then
      as_owner sh -c "umask 077; head -c 24 /dev/urandom | base64 | tr -d '/+=' > '$dir/password'"
    fi
    if [ ! -d "$dir/data" ]; then
      as_owner "$bin/initdb" -D "$dir/data" -U lanekeep --pwfile="$dir/password" --auth=scram-sha-256 -E UTF8 --no-locale >"$dir/initdb.log" 2>&1
    fi
    if ! as_owner "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1; then
      as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null
    fi
    password="$(as_owner cat "$dir/password")"
    if ! PGPASSWORD="$password" "$bin/psql" -h 127.0.0.1 -p "$port" -U lanekeep -d postgres -tAc "SELECT 1 FROM pg_database WHERE datname = 'lanekeep'" | grep -q 1; then
      PGPASSWORD="$password" "$bin/createdb" -h 127.0.0.1 -p "$port" -U lanekeep lanekeep
    fi
    echo "export LANEKEEP_TEST_POSTGRES='Host=127.0.0.1;Port=$port;Username=lanekeep;Password=$password;Database=lanekeep'"
    ;;
  stop)
    as_owner "$bin/pg_ctl" -D "$dir/data" -m fast stop >/dev/null 2>&1 || true
    ;;
  *)
    echo "usage: $0 start|stop" >&2
    exit 2
    ;;
esac
