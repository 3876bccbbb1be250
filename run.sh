#!/usr/bin/env bash
# Installs what is missing, builds the host, builds the demo app from its source tree (samples/demo-src)
# into build/demo and runs it in a window. Any arguments go to `pavrin run`, e.g.
# ./run.sh --headless --frames 30; with --app DIR they run that app instead.
set -euo pipefail
cd "$(dirname "$0")"
source scripts/install-deps.sh
dotnet build src/Pavrin.Player -c Release -v quiet -nologo
pavrin=(dotnet src/Pavrin.Player/bin/Release/net10.0/pavrin.dll)
for arg in "$@"; do
  if [ "$arg" = "--app" ] || [[ "$arg" == --app=* ]]; then exec "${pavrin[@]}" run "$@"; fi
done
"${pavrin[@]}" build samples/demo-src build/demo >/dev/null
exec "${pavrin[@]}" run --app build/demo "$@"
