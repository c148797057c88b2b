#!/usr/bin/env bash
# Runs every test project; tests marked with the Window trait run under a virtual display.
# Without DISPLAY (the window library speaks X11 only) the suite runs inside xvfb-run with software GL when it is
# installed; otherwise window tests skip themselves and the rest still runs, unless
# TESSARO_WINDOW_TESTS=required (set by .ci/run), which makes a missing display a failure.
set -euo pipefail
cd "$(dirname "$0")"
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  export LIBGL_ALWAYS_SOFTWARE=1
  # -noreset: by default the virtual server resets whenever its last client leaves and refuses
  # connections meanwhile, so a window closed and opened again at once could fail to open.
  exec xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" dotnet test Tessaro.slnx "$@"
fi
if [ "${TESSARO_WINDOW_TESTS:-}" = "required" ] && [ -z "${DISPLAY:-}" ]; then
  echo "test.sh: window tests are required but there is no display and no xvfb-run (install xvfb and xauth)." >&2
  exit 1
fi
dotnet test Tessaro.slnx "$@"
