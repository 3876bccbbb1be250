#!/usr/bin/env bash
# Installs what is missing, builds everything and runs the whole test suite; window tests run on a
# virtual screen (xvfb-run). Ends with one line "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")"
source scripts/install-deps.sh
dotnet build Pavrin.slnx -v quiet -nologo
log=$(mktemp)
status=0
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test Pavrin.slnx --no-build -v quiet -nologo "$@" 2>&1 | tee "$log" || status=$?
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
rm -f "$log"
# A short fuzz round of every decoder, the same inputs every time (tests/Pavrin.Fuzz/README.md).
fuzz=0
dotnet tests/Pavrin.Fuzz/bin/Debug/net10.0/Pavrin.Fuzz.dll --seconds 3 || fuzz=$?
if [ "$fuzz" -eq 0 ]; then passed=$((passed + 1)); else failed=$((failed + 1)); fi
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ] || status=1
exit "$status"
