# Sourced by ./test: a throwaway PostgreSQL cluster for the backend tests, on a free loopback port in a temporary
# folder. Exports ROPE_TEST_POSTGRES; the backend's PostgreSQL tests are skipped when it is absent.

# shellcheck source=lib/ports.sh
source "$(dirname "${BASH_SOURCE[0]}")/lib/ports.sh"

declare_packages() {
  need_package postgresql
}

start_service() {
  local bindir
  bindir=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bindir" ] || [ ! -x "$bindir/initdb" ]; then
    echo "postgres: no PostgreSQL server found; its tests will be skipped" >&2
    return 0
  fi

  local dir port
  dir=$(mktemp -d -t rope-postgres.XXXXXX)
  port=$(free_port) || return 0

  # PostgreSQL refuses to run as root: the CI runs as root, so the cluster then belongs to the postgres user.
  local run=()
  if [ "$(id -u)" -eq 0 ]; then
    chown postgres: "$dir"
    run=(runuser -u postgres --)
  fi

  if ! "${run[@]}" "$bindir/initdb" -D "$dir/data" -U rope --auth=trust -E UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
    echo "postgres: initdb failed (see $dir/initdb.log); its tests will be skipped" >&2
    return 0
  fi
  if ! "${run[@]}" "$bindir/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-p $port -k $dir -c listen_addresses=127.0.0.1 -c max_connections=300" start >/dev/null; then
    echo "postgres: the server did not start (see $dir/server.log); its tests will be skipped" >&2
    return 0
  fi

  export ROPE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=rope;Database=postgres"
  on_exit "${run[*]} $bindir/pg_ctl -D $dir/data -m fast stop >/dev/null 2>&1; rm -rf $dir"
}
