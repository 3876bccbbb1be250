#!/usr/bin/env bash
# Installs the Debian packages the host needs when any is missing: as root directly, otherwise through
# sudo. Sourced by run.sh and test.sh; safe to run again (it installs nothing when all are present).
set -euo pipefail

PAVRIN_DEBIAN_PACKAGES=(
  xvfb xauth                       # the virtual screen for window tests
  libgl1 libglx-mesa0 libgl1-mesa-dri libegl1  # software GL under Xvfb
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6 libxrender1 libxfixes3
  libluajit-5.1-2 lua-cjson lua-socket  # the script host and its native modules
  ffmpeg                           # test clips and the demo's clip
  libvlc5 vlc-plugin-base          # video playback (libVLC 3, loaded as libvlc.so.5)
  vlc-bin                          # cvlc, the peer of the video benchmark
  fonts-droid-fallback fontconfig  # a CJK-capable default font
  love                             # the peer of the Lua, UI and startup benchmarks (bench/)
  xdotool                          # real key taps and clicks in window tests
  nginx-light                      # the stock static host of the deployment test (docs/deploying.md)
)

pavrin_missing_packages() {
  local p
  for p in "${PAVRIN_DEBIAN_PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || echo "$p"
  done
}

pavrin_install_deps() {
  local missing
  missing=$(pavrin_missing_packages)
  [ -z "$missing" ] && return 0
  echo "installing Debian packages:" $missing
  local sudo=""
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
      echo "these Debian packages are missing and neither root nor sudo is available: $missing" >&2
      return 1
    fi
  fi
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -q
  # Packages with a service (nginx) are installed without starting it: the tests start their own on
  # loopback. A policy-rc.d that the machine already has is left as it is.
  local policy=""
  if [ ! -e /usr/sbin/policy-rc.d ]; then
    policy=/usr/sbin/policy-rc.d
    printf '#!/bin/sh\nexit 101\n' | $sudo tee "$policy" >/dev/null
    $sudo chmod 755 "$policy"
  fi
  # shellcheck disable=SC2086
  $sudo apt-get install -y -q --no-install-recommends $missing || { [ -n "$policy" ] && $sudo rm -f "$policy"; return 1; }
  if [ -n "$policy" ]; then $sudo rm -f "$policy"; fi
}

if ! command -v dotnet >/dev/null 2>&1; then
  echo "the .NET 10 SDK (dotnet) is required on PATH" >&2
  exit 1
fi
pavrin_install_deps
