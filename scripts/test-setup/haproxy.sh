# Sourced by ./test: HAProxy for the tests of backend servers behind a load balancer. Each such test starts its own
# set (scripts/scaled-set); this only makes sure the program is there and exports ROPE_TEST_HAPROXY (its path).

declare_packages() {
  need_package haproxy
}

start_service() {
  local haproxy
  haproxy=$(command -v haproxy || ls /usr/sbin/haproxy 2>/dev/null)
  if [ -z "$haproxy" ]; then
    echo "haproxy: not found; the tests of servers behind it will not run" >&2
    return 0
  fi
  export ROPE_TEST_HAPROXY="$haproxy"
}
