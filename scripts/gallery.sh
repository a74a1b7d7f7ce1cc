#!/usr/bin/env bash
# Writes screenshots of the world and of every window, in English and Chinese, into OUT_DIR,
# with OUT_DIR/index.md listing them and every text that does not fit its box, and a contact
# sheet of every sprite (OUT_DIR/sprites.png).
# usage: scripts/gallery.sh OUT_DIR [--lang en|cn|both] [--only UIName,UIName]
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 1 ] || { echo "usage: scripts/gallery.sh OUT_DIR [--lang en|cn|both] [--only UIName,UIName]"; exit 2; }
out=$(mkdir -p "$1" && cd "$1" && pwd); shift
source scripts/setup.sh
dotnet build tools/Quorvane.Gallery -c Release -nologo -v quiet
# every sprite of every atlas on one sheet
dotnet run --project tools/Quorvane.ArtBuilder -c Release -- contact "$out/sprites.png"
run=(dotnet tools/Quorvane.Gallery/bin/Release/net10.0/Quorvane.Gallery.dll "$out" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s '-screen 0 1280x1400x24' "${run[@]}"
fi
exec "${run[@]}"
