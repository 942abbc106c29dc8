#!/usr/bin/env bash
# Builds the desktop program and the benchmark in Release and runs the benchmark (see README, "For developers").
# Arguments go to the benchmark: --rounds N, --frames N.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Qo.Desktop -c Release -nologo -v q >/dev/null
dotnet build bench/Qo.Bench -c Release -nologo -v q >/dev/null
exec bench/Qo.Bench/bin/Release/net10.0/Qo.Bench "$@"
