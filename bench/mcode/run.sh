#!/usr/bin/env bash
# Starts N short processes that each open a Lua state and compile a hot loop, and prints how many got a
# working JIT (LuaJIT could allocate its machine code near the library).
#   bench/mcode/run.sh [N] [host arguments...]
# Host arguments: "late" (LuaJIT opened by dlopen only, as without the preload), "hold=MiB" (managed memory
# held live before the state opens). PARALLEL bounds the processes run at once (default 4); environment
# variables such as DOTNET_GCRegionRange (hexadecimal bytes) pass through to every process.
set -euo pipefail
cd "$(dirname "$0")/../.."
n=${1:-1000}
shift || true
dotnet build bench/Pavrin.Bench.Mcode -c Release -v quiet -nologo >/dev/null
host=bench/Pavrin.Bench.Mcode/bin/Release/net10.0/Pavrin.Bench.Mcode
out=$(mktemp)
trap 'rm -f "$out"' EXIT
seq "$n" | xargs -P "${PARALLEL:-4}" -I{} sh -c '"$0" "$@" || true' "$host" "$@" >"$out" 2>&1
ok=$(grep -c '^jit ok' "$out" || true)
echo "$ok of $n processes got a working JIT ($*${DOTNET_GCRegionRange:+ DOTNET_GCRegionRange=$DOTNET_GCRegionRange})"
grep -v '^jit ok' "$out" | sort | uniq -c | head -5 || true
grep -o 'window-reserved=[0-9]* %' "$out" | sort | uniq -c | sort -rn | head -5
