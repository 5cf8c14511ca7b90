#!/usr/bin/env bash
# Sourced by .ci/run and bench/run: starts a throwaway PostgreSQL cluster in a temporary folder on a
# free loopback port, exports its connection string as GMSERVER_TEST_POSTGRES and stops it on exit.
# initdb and pg_ctl refuse to run as root, so they run as the unprivileged "postgres" user.
# Without PostgreSQL (and no way to install it) nothing is exported and the PostgreSQL tests skip.

postgres_cluster_start() {
    if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" -eq 0 ]; then
        apt-get update -qq >/dev/null 2>&1 || true
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql >/dev/null || true
    fi
    local bin
    bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
    if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
        echo "PostgreSQL is not installed: its tests and benchmarks are skipped"
        return 0
    fi
    local as_user=()
    if [ "$(id -u)" -eq 0 ]; then
        id postgres >/dev/null 2>&1 || { echo "no postgres user to run the cluster as: PostgreSQL skipped"; return 0; }
        as_user=(runuser -u postgres --)
    fi

    PG_CLUSTER_DIR=$(mktemp -d /tmp/gmserver-pg.XXXXXX)
    local password
    password=$(head -c 18 /dev/urandom | od -An -tx1 | tr -d ' \n')
    printf '%s\n' "$password" >"$PG_CLUSTER_DIR/pwfile"
    if [ "${#as_user[@]}" -gt 0 ]; then chown -R postgres "$PG_CLUSTER_DIR"; fi
    chmod 700 "$PG_CLUSTER_DIR"
    if ! "${as_user[@]}" "$bin/initdb" -D "$PG_CLUSTER_DIR/data" -U postgres --auth=scram-sha-256 \
            --pwfile="$PG_CLUSTER_DIR/pwfile" >"$PG_CLUSTER_DIR/initdb.log" 2>&1; then
        echo "initdb failed (see $PG_CLUSTER_DIR/initdb.log): PostgreSQL skipped"
        return 0
    fi
    rm -f "$PG_CLUSTER_DIR/pwfile"

    local port attempt
    for attempt in 1 2 3 4 5; do
        port=$((20000 + RANDOM % 40000))
        if "${as_user[@]}" "$bin/pg_ctl" -D "$PG_CLUSTER_DIR/data" -l "$PG_CLUSTER_DIR/server.log" -w -t 60 \
                -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_CLUSTER_DIR -c max_connections=200 -c fsync=on" start >/dev/null 2>&1; then
            PG_CLUSTER_BIN=$bin
            PG_CLUSTER_AS=("${as_user[@]}")
            trap postgres_cluster_stop EXIT
            export GMSERVER_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=postgres"
            echo "PostgreSQL test cluster on 127.0.0.1:$port"
            return 0
        fi
    done
    echo "pg_ctl could not start the cluster (see $PG_CLUSTER_DIR/server.log): PostgreSQL skipped"
}

postgres_cluster_stop() {
    if [ -n "${PG_CLUSTER_DIR:-}" ] && [ -d "$PG_CLUSTER_DIR/data" ]; then
        "${PG_CLUSTER_AS[@]}" "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
        rm -rf "$PG_CLUSTER_DIR"
    fi
}
