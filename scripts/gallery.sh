#!/usr/bin/env bash
# Writes screenshots of the world and of every window, in English and Chinese, into OUT_DIR,
# with OUT_DIR/index.md listing them and every text that does not fit its box, and a contact
# sheet of every sprite (OUT_DIR/sprites.png); then the tour of the first hour, one fresh game
# per language, into OUT_DIR/tour/en and OUT_DIR/tour/cn (each with its index.md).
# usage: scripts/gallery.sh OUT_DIR [--lang en|cn|both] [--only UIName,UIName] [--tour-only | --no-tour]
# (Worlds among the --only names: the later worlds too)
set -euo pipefail
cd "$(dirname "$0")/.."
usage="usage: scripts/gallery.sh OUT_DIR [--lang en|cn|both] [--only UIName,UIName] [--tour-only | --no-tour]"
[ $# -ge 1 ] || { echo "$usage"; exit 2; }
out=$(mkdir -p "$1" && cd "$1" && pwd); shift
windows=1; tour=1; lang=both; args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --tour-only) windows=0 ;;
    --no-tour) tour=0 ;;
    --lang) lang=${2:?$usage}; args+=("$1" "$2"); shift ;;
    *) args+=("$1") ;;
  esac
  shift
done
source scripts/setup.sh
dotnet build tools/Quorvane.Gallery -c Release -nologo -v quiet
display=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  display=(xvfb-run -a -s '-screen 0 1280x1400x24')
fi
gallery=(dotnet tools/Quorvane.Gallery/bin/Release/net10.0/Quorvane.Gallery.dll "$out")
status=0
if [ "$windows" = 1 ]; then
  # every sprite of every atlas on one sheet
  dotnet run --project tools/Quorvane.ArtBuilder -c Release -- contact "$out/sprites.png"
  "${display[@]}" "${gallery[@]}" ${args[@]+"${args[@]}"} || status=1
fi
if [ "$tour" = 1 ]; then
  case "$lang" in both) langs=(en cn) ;; *) langs=("$lang") ;; esac
  for l in "${langs[@]}"; do "${display[@]}" "${gallery[@]}" --tour --lang "$l" || status=1; done
fi
exit $status
