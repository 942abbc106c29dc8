#!/usr/bin/env bash
# Runs the application with its embedded local training and asset servers.
# Installs the Debian packages it needs (a Hangul font, ffmpeg for tutorial videos) when they are missing.
set -euo pipefail
cd "$(dirname "$0")"

need=()
fc-list 2>/dev/null | grep -qi nanum || need+=(fonts-nanum)
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    sudo apt-get update -qq && sudo DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  fi
fi

exec dotnet run --project src/Qo.Desktop -c Release -- "$@"
