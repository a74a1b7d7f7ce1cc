#!/usr/bin/env bash
# Sets up what a fresh Debian/Ubuntu machine lacks and runs the game in a window.
# Extra arguments go to the game (see README: --headless, --frames N, --screenshot PATH, --data DIR).
set -euo pipefail
cd "$(dirname "$0")"
# Under a file-size limit (ulimit -f) the .NET runtime cannot even start: it keeps its compiled
# code in a file-backed mapping sized past the limit. Without that double mapping it starts, and
# the game reports each write that the limit refuses.
if [ "$(ulimit -f)" != unlimited ]; then export DOTNET_EnableWriteXorExecute=0; fi
source scripts/setup.sh
source scripts/publish.sh
# the build speaks only when it fails; it is precompiled, so the main screen comes up sooner
if ! build=$(publish src/Quorvane.Desktop out/desktop 2>&1); then echo "$build"; exit 1; fi
# the game's log counts its start from here, not from this script's build
export QUORVANE_LAUNCHED=$(date +%s%3N)
if [ -z "${DISPLAY:-}" ] && [[ " $* " != *" --headless "* ]] && command -v xvfb-run >/dev/null 2>&1; then
  echo "no display: running under a virtual display"
  exec xvfb-run -a -s '-screen 0 1280x1400x24' dotnet out/desktop/Quorvane.Desktop.dll "$@"
fi
exec dotnet out/desktop/Quorvane.Desktop.dll "$@"
