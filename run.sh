#!/usr/bin/env bash
# Installs what is missing, builds the host and runs the demo app in a window (any arguments go to
# `pavrin run`, e.g. ./run.sh --headless --frames 30).
set -euo pipefail
cd "$(dirname "$0")"
source scripts/install-deps.sh
dotnet build src/Pavrin.Player -c Release -v quiet -nologo
exec dotnet src/Pavrin.Player/bin/Release/net10.0/pavrin.dll run "$@"
