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
display=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  display=(xvfb-run -a -s '-screen 0 1280x1400x24')
fi
dlls=()
for project in tests/*/; do
  name=$(basename "$project")
  [ -f "$project/$name.csproj" ] || continue
  [ "$name" = Quorvane.WindowTests ] && continue
  dlls+=("$project/bin/Release/net10.0/$name.dll")
done
window_dll=tests/Quorvane.WindowTests/bin/Release/net10.0/Quorvane.WindowTests.dll

# The tests without a window run beside the window tests, which take one window at a time;
# then, still beside them, once more under a comma-decimal language (German): texts and numbers
# must not follow the machine's language. The window tests draw the same code paths and are not
# run again.
others_run() {
  "${display[@]}" dotnet test "${dlls[@]}" --nologo --logger trx --results-directory TestResults; local s=$?
  echo "tests again under LC_ALL=de_DE.UTF-8"
  LC_ALL=de_DE.UTF-8 DOTNET_CLI_UI_LANGUAGE=en dotnet test "${dlls[@]}" --nologo --logger trx --results-directory TestResults/de_DE || s=1
  return "$s"
}
others_run &
others=$!

# A native crash of the window tests' process (seen rarely, under heavy load, inside the
# graphics driver) takes the whole run with it, and so does a test that hangs (it is stopped
# after ten minutes): the run is then made once more, and the log keeps the first run's output
# with the test that was running (--blame).
window_run() {
  "${display[@]}" dotnet test "$window_dll" --nologo --blame --blame-hang-timeout 10min \
    --logger trx --results-directory "$1" 2>&1 | tee "$1.log"
  return "${PIPESTATUS[0]}"
}
mkdir -p TestResults
window_run TestResults/window; window_status=$?
if grep -q "Test host process crashed\|The active test run was aborted" TestResults/window.log; then
  echo "the window tests' process crashed or hung (see TestResults/window.log and its Sequence file): running them once more"
  mv TestResults/window TestResults/window-crashed; mv TestResults/window.log TestResults/window-crashed.log
  find TestResults/window-crashed -name '*.dmp' -delete # a hung process's memory: gigabytes, and the Sequence file names the test
  window_run TestResults/window; window_status=$?
fi
wait "$others"; status=$?
[ "$window_status" -eq 0 ] || status=1

passed=0; failed=0
for trx in TestResults/*.trx TestResults/window/*.trx TestResults/de_DE/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f:-0}))
done
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ]
