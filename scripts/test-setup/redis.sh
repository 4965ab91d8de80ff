# Sourced by ./test: a throwaway Redis on a free loopback port, nothing kept on disk. Exports ROPE_TEST_REDIS
# (host:port) for the tests of limits shared between backend servers; under CI those tests fail without it.

# shellcheck source=lib/ports.sh
source "$(dirname "${BASH_SOURCE[0]}")/lib/ports.sh"

declare_packages() {
  need_package redis-server
}

start_service() {
  if ! command -v redis-server >/dev/null; then
    echo "redis: no redis-server found; the tests of shared limits will not run" >&2
    return 0
  fi
  local dir port
  dir=$(mktemp -d -t rope-redis.XXXXXX)
  port=$(free_port) || return 0
  if ! redis-server --bind 127.0.0.1 --port "$port" --save "" --appendonly no --dir "$dir" \
      --daemonize yes --pidfile "$dir/redis.pid" --logfile "$dir/redis.log" >/dev/null; then
    echo "redis: the server did not start (see $dir/redis.log)" >&2
    return 0
  fi
  # Bounded: a Redis that does not answer within ten seconds is reported, not waited for.
  for _ in $(seq 1 100); do
    [ "$(redis-cli -p "$port" ping 2>/dev/null)" = "PONG" ] && break
    sleep 0.1
  done
  if [ "$(redis-cli -p "$port" ping 2>/dev/null)" != "PONG" ]; then
    echo "redis: the server does not answer (see $dir/redis.log)" >&2
    return 0
  fi
  export ROPE_TEST_REDIS="127.0.0.1:$port"
  on_exit "redis-cli -p $port shutdown nosave >/dev/null 2>&1; rm -rf $dir"
}
