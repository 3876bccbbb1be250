#!/usr/bin/env bash
# Runs the built test assemblies (test.sh runs it on a virtual screen). Arguments go to `dotnet test` as
# they are, in one run. Without arguments the framework's network wall-clock tests run in a test process
# of their own beside the rest: within one process the framework's tests run one at a time (its
# script-visible configuration, Config, FileConfig and ScreenUtil, is static fields of the process), and
# these spend seconds waiting on the wall clock for servers.
set -uo pipefail
cd "$(dirname "$0")/.."
# LuaJIT mapped at process start, as the player does for itself: opened late, next to the runtime's
# reservations, about one state in fifty finds no room for its machine code (docs/engine.md).
luajit=${PAVRIN_LUAJIT:-/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2}
if [ -e "$luajit" ]; then export LD_PRELOAD="$luajit${LD_PRELOAD:+ $LD_PRELOAD}"; fi
if [ $# -gt 0 ]; then exec dotnet test Pavrin.slnx --no-build -v quiet -nologo --logger "console;verbosity=minimal" "$@"; fi
apart=Pavrin.Framework.Tests.Http.NetworkWallClockTests.
# The built assembly itself: the critical path of the run does without a project evaluation.
dotnet test tests/Pavrin.Framework.Tests/bin/Debug/net10.0/Pavrin.Framework.Tests.dll \
  --logger "console;verbosity=minimal" --filter "FullyQualifiedName~$apart" &
side=$!
dotnet test Pavrin.slnx --no-build -v quiet -nologo --logger "console;verbosity=minimal" --filter "FullyQualifiedName!~$apart"
main=$?
wait "$side"
side=$?
[ "$main" -eq 0 ] && [ "$side" -eq 0 ]
