#!/usr/bin/env bash
# Times the start-up of the desktop client (Release build) against a plain Raylib-cs window under a virtual display:
# from starting the process to its first frame on the screen and, for the client, to the lobby's first frame, on a
# fresh data folder (the first run unpacks the built-in content) and on a warm one (the run after it).
# Usage: bench/startup/run.sh [RUNS [--baseline EXE]]   (5 runs each by default; --baseline times another build of
# the client beside this one, such as bin/Release/net10.0/RylTeenPatti of a checkout before a change)
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
runs="${1:-5}"
shift || true
cd "$root"
for project in src/Desktop bench/startup/PlainWindow bench/startup/StartupTimer; do
    dotnet build "$project" -c Release -nologo -v q -clp:"ErrorsOnly;NoSummary"
done
run=(dotnet bench/startup/StartupTimer/bin/Release/net10.0/StartupTimer.dll
    --client src/Desktop/bin/Release/net10.0/RylTeenPatti
    --plain bench/startup/PlainWindow/bin/Release/net10.0/PlainWindow
    --runs "$runs" "$@")
if [ -n "${DISPLAY:-}" ]; then
    "${run[@]}"
else
    xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"
fi
