#!/usr/bin/env bash
# Builds the game and runs it; every argument is passed on (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
if ! build_output="$(dotnet build src/Tetherdash.Desktop -c Release -nologo 2>&1)"; then
    printf '%s\n' "$build_output" >&2
    echo "run.sh: the build failed" >&2
    exit 1
fi
exec dotnet src/Tetherdash.Desktop/bin/Release/net10.0/tetherdash.dll "$@"
