#!/usr/bin/env bash
# Runs one benchmark of benchmarks/Quorvane.Benchmarks on a precompiled build, as the game is
# run (see README, Benchmarks). usage: scripts/bench.sh NAME [arguments]
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/setup.sh
source scripts/publish.sh
publish benchmarks/Quorvane.Benchmarks out/bench >/dev/null
# the memory and start-up benchmarks measure the game as it ships, from its own folder (as ./run.sh starts it)
if [ "${1:-}" = memory ] || [ "${1:-}" = startup ]; then publish src/Quorvane.Desktop out/desktop >/dev/null; fi
exec dotnet out/bench/Quorvane.Benchmarks.dll "$@"
