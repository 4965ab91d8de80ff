# Sourced by ./test: Debian's Chromium for the browser tests (Playwright drives it; it cannot download a browser of
# its own here). Exports ROPE_TEST_CHROMIUM with the executable's path; the browser tests are skipped without it.

declare_packages() {
  need_package chromium
}

start_service() {
  local chromium
  chromium=$(command -v chromium || command -v chromium-browser || true)
  if [ -z "$chromium" ]; then
    echo "chromium is not installed; the browser tests will be skipped" >&2
    return 0
  fi
  export ROPE_TEST_CHROMIUM="$chromium"
}
