#!/usr/bin/env bash
# Sets up what a fresh Debian/Ubuntu machine lacks (the .NET SDK being given), builds the
# solution and runs every test. Window tests run under a virtual display when there is no
# real one; they skip themselves with a message where no display can be had.
# Ends with a line "N passed, N failed"; exits non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")"
source scripts/setup.sh

dotnet build Quorvane.slnx -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

rm -rf TestResults
run=(dotnet test Quorvane.slnx -c Release --no-build --nologo --logger trx --results-directory TestResults)
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s '-screen 0 1280x1400x24' "${run[@]}"
else
  "${run[@]}"
fi
status=$?

# Once more under a comma-decimal language (German): texts and numbers must not follow the
# machine's language. The window tests draw the same code paths and are not run again.
locale_run=(dotnet test --nologo --logger trx --results-directory TestResults/de_DE)
for project in tests/*/; do
  name=$(basename "$project")
  [ "$name" = Quorvane.WindowTests ] && continue
  [ -f "$project/$name.csproj" ] || continue   # shared sources and test content, no project
  locale_run+=("$project/bin/Release/net10.0/$name.dll")
done
echo "tests again under LC_ALL=de_DE.UTF-8"
LC_ALL=de_DE.UTF-8 DOTNET_CLI_UI_LANGUAGE=en "${locale_run[@]}" || status=1

passed=0; failed=0
for trx in TestResults/*.trx TestResults/de_DE/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
