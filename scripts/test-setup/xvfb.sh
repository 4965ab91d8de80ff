# A virtual X display for the desktop program's tests: Xvfb with Mesa's software OpenGL, and xdotool to
# drive the window. Exports DISPLAY for the tests; keeps a display that is already set.

declare_packages() {
  need_package xvfb
  need_package xauth
  need_package xdotool
  need_package libgl1-mesa-dri
  need_package libglx-mesa0
  need_package libgl1
}

start_service() {
  if [ -n "${DISPLAY:-}" ]; then return 0; fi
  command -v Xvfb >/dev/null || { echo "Xvfb is not installed; the desktop tests will be skipped" >&2; return 0; }
  local display
  for display in 99 98 97 96 95; do
    [ -e "/tmp/.X${display}-lock" ] && continue
    Xvfb ":${display}" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    local pid=$!
    local waited=0
    while [ ! -e "/tmp/.X11-unix/X${display}" ] && [ $waited -lt 50 ] && kill -0 $pid 2>/dev/null; do sleep 0.1; waited=$((waited + 1)); done
    if kill -0 $pid 2>/dev/null; then
      export DISPLAY=":${display}"
      # Software rendering: the same pictures on every machine, GPU or not.
      export LIBGL_ALWAYS_SOFTWARE=1
      on_exit "kill $pid"
      return 0
    fi
  done
  echo "Xvfb could not start; the desktop tests will be skipped" >&2
}
