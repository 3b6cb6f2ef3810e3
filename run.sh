#!/usr/bin/env bash
# Builds the game and runs it; every argument is passed on (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Tetherdash.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >&2
exec dotnet src/Tetherdash.Desktop/bin/Release/net10.0/tetherdash.dll "$@"
