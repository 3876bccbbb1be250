#!/usr/bin/env bash
# Installs what is missing, builds everything and runs the whole test suite; window tests run on a
# virtual screen (xvfb-run), then the short fuzz round and the sample apps' own tests. Prints the wall time
# of the test run (the build excluded) and ends with one line "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")"
source scripts/install-deps.sh
dotnet build Pavrin.slnx -v quiet -nologo
log=$(mktemp)
status=0
started=$(date +%s.%N)
xvfb-run -a -s "-screen 0 1280x720x24" scripts/run-tests.sh "$@" 2>&1 | tee "$log" || status=$?
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
awk -v a="$started" -v b="$(date +%s.%N)" 'BEGIN { printf "test wall time: %.1f s\n", b - a }'
# A short fuzz round of every decoder, the same inputs every time (tests/Pavrin.Fuzz/README.md).
fuzz=0
dotnet tests/Pavrin.Fuzz/bin/Debug/net10.0/Pavrin.Fuzz.dll --seconds 3 || fuzz=$?
if [ "$fuzz" -eq 0 ]; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
# The sample apps' own tests (`pavrin test`, docs/scripting.md "Testing an app"), on a virtual screen for
# their screenshot checks; each test counts once. A run that ends without its count counts as one failure.
for app in samples/demo-src samples/first-screen-src samples/gallery-src samples/effects-src samples/textfield-src; do
  out=$(xvfb-run -a -s "-screen 0 1280x720x24" src/Pavrin.Player/bin/Debug/net10.0/pavrin test "$app" 2>&1) || true
  echo "$out"
  counts=$(echo "$out" | tail -n 1 | grep -oE '^[0-9]+ passed, [0-9]+ failed$' || echo "0 passed, 1 failed")
  passed=$((passed + $(echo "$counts" | cut -d' ' -f1)))
  failed=$((failed + $(echo "$counts" | cut -d' ' -f3)))
done
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] || status=1
exit "$status"
