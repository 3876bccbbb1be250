#!/usr/bin/env bash
# Installs what is missing, builds the host and the demo app (samples/demo-src) and runs it in a window.
#
#   ./run.sh                 the demo's whole life: the demo v1 (build/demo) and a resource update (build/demo-v2)
#                            are built, the update is published into build/demo-site, `pavrin serve` serves it on
#                            a free loopback port in the background, the demo's configuration points at it, and
#                            the window runs on a fresh data folder (build/demo-data): consent, splash, loading
#                            screen, the update dialog, the download panel, the demo's home screen greeting with
#                            the update. The server stops when the window closes.
#   ./run.sh -- ARGS...      the same, with ARGS given to `pavrin run` (e.g. -- --screenshot shot.png@300)
#   ./run.sh --offline       the demo v1 without the server
#   ./run.sh ARGS...         ARGS go to `pavrin run` (e.g. --headless --frames 30); with --app DIR that app runs
set -euo pipefail
cd "$(dirname "$0")"
source scripts/install-deps.sh
# Published with its assemblies compiled ahead of time (ReadyToRun): a start then does not wait for the JIT
# to compile the player's own code.
dotnet publish src/Pavrin.Player -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
  -o build/player -v quiet -nologo
pavrin=(dotnet build/player/pavrin.dll)
# LuaJIT mapped at process start, as the player would otherwise arrange by re-executing itself once (one more
# runtime start): its machine code then finds room near it (docs/engine.md, "LuaJIT's machine-code area"). The
# guard tells the player it is done, and gives its child processes the LD_PRELOAD they would have had.
luajit=${PAVRIN_LUAJIT:-/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2}
if [ -e "$luajit" ] && [ -z "${PAVRIN_LUAJIT_PRELOADED:-}" ]; then
  export PAVRIN_LUAJIT_PRELOADED="1${LD_PRELOAD:+:$LD_PRELOAD}"
  export LD_PRELOAD="$luajit${LD_PRELOAD:+ $LD_PRELOAD}"
fi

life=0
if [ $# -eq 0 ]; then life=1; elif [ "$1" = "--" ]; then life=1; shift; fi
if [ $# -gt 0 ] && [ "$1" = "--offline" ]; then shift; fi
if [ $life -eq 0 ]; then
  for arg in "$@"; do
    if [ "$arg" = "--app" ] || [[ "$arg" == --app=* ]]; then exec "${pavrin[@]}" run "$@"; fi
  done
  # The player's build has just made the demo beside it, which `pavrin run` runs without --app.
  exec "${pavrin[@]}" run "$@"
fi

# The demo v1, and v2: the same app with a script that greets with the update and some pictures to download.
rm -rf build/demo-v2-src build/demo-site build/demo-data
"${pavrin[@]}" build samples/demo-src build/demo >/dev/null
cp -r samples/demo-src build/demo-v2-src
printf 'return "Updated by ./run.sh: hello from the new resources!"\n' > build/demo-v2-src/Lua/DemoNews.lua
"${pavrin[@]}" build build/demo-v2-src build/demo-v2 >/dev/null
mkdir -p build/demo-v2/package/news
head -c $((24 * 1024 * 1024)) /dev/urandom > build/demo-v2/package/news/pictures.bytes

# The server first, on a free port: its URL goes into the version file and the demo's configuration.
mkdir -p build/demo-site/.pavrin
cat > build/demo-site/.pavrin/config.json <<'JSON'
{"answers": [{"env": "dev", "answer": {"httpServer": {"logHttpServer": "{server}/log"}, "url": {"appVersionFile": "{server}/version.txt"}}}]}
JSON
server_out=$(mktemp)
"${pavrin[@]}" serve build/demo-site --port 0 >"$server_out" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true; wait "$server" 2>/dev/null || true; rm -f "$server_out"' EXIT
url=""
for _ in $(seq 1 200); do
  url=$(sed -n 's/^serving .* at \(http:[^ ]*\)$/\1/p' "$server_out" | head -n 1)
  [ -n "$url" ] && break
  kill -0 "$server" 2>/dev/null || { cat "$server_out" >&2; exit 1; }
  sleep 0.05
done
[ -n "$url" ] || { echo "pavrin serve did not start" >&2; cat "$server_out" >&2; exit 1; }
url=${url%/}

# Both builds ask this server (the same config.txt, so it is no part of the update).
for build in build/demo build/demo-v2; do
  cat > "$build/package/config.txt" <<JSON
{"env": "dev", "config": "$url/config", "httpServer": {"logHttpServer": "$url/log"}, "url": {"appVersionFile": "$url/version.txt"}}
JSON
done
"${pavrin[@]}" publish build/demo build/demo-v2 build/demo-site --res-url "$url"
echo "the update server: $url/ (its page lists the published versions and the reports)"

set +e
"${pavrin[@]}" run --app build/demo --data build/demo-data "$@"
status=$?
set -e
exit $status
