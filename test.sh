#!/usr/bin/env bash
# Builds the solution and runs every test project; ends with the totals on one line.
# Window tests need a display: without one the run goes under xvfb-run. The server does not reset when its last
# client leaves, so a test that opens a window just after another closed one finds the display.
set -uo pipefail
cd "$(dirname "$0")"

# The window input test sends real mouse and key events with xdotool.
if ! command -v xdotool >/dev/null 2>&1 && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
  echo "test.sh: installing xdotool for the window input test" >&2
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xdotool) >/dev/null 2>&1 \
    || echo "test.sh: could not install xdotool" >&2
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${RYL_UNDER_XVFB:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      echo "test.sh: installing xvfb for the window tests" >&2
      (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth) >/dev/null 2>&1 \
        || echo "test.sh: could not install xvfb" >&2
    fi
  fi
  if command -v xvfb-run >/dev/null 2>&1; then
    RYL_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" "$0" "$@"
  fi
  echo "test.sh: no display and no xvfb-run (install it with: sudo apt-get install xvfb); window tests will fail" >&2
fi

dotnet build RylTeenPatti.slnx -c Release -nologo -v q -clp:ErrorsOnly || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
dotnet test RylTeenPatti.slnx -c Release --no-build -nologo "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}

# Sum the per-project summaries ("Passed!  - Failed: 0, Passed: 12, Skipped: 1, Total: 13, ...").
read -r passed failed skipped < <(grep -E '(Passed|Failed)! +- +Failed: ' "$log" | sed -E 's/.*Failed: *([0-9]+), Passed: *([0-9]+), Skipped: *([0-9]+).*/\2 \1 \3/' \
  | awk '{p+=$1; f+=$2; s+=$3} END {printf "%d %d %d\n", p, f, s}')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
