# Sourced by ./test: a throwaway PostgreSQL cluster for the backend tests, on a free loopback port in a temporary
# folder. Exports ROPE_TEST_POSTGRES; the backend's PostgreSQL tests are skipped when it is absent.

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
  port=$(_pg_free_port)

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

_pg_free_port() {
  local port
  for _ in $(seq 1 50); do
    port=$((20000 + RANDOM % 20000))
    # Nothing answers on it: free.
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
      echo "$port"
      return
    fi
  done
  echo 54329
}
