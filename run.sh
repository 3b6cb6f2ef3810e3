#!/usr/bin/env bash
# Builds the game when something changed since the last build, then runs it; every argument is passed
# on (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"

dll=src/Tetherdash.Desktop/bin/Release/net10.0/tetherdash.dll
# Written when a build begins and kept once it succeeds: the list of the build's input files, dated
# by the build's start.
stamp=src/Tetherdash.Desktop/bin/Release/run.sh.built

# The files the build reads (sources, content, build settings), one path a line; arguments add tests.
inputs() {
    find src content \( -name bin -o -name obj \) -prune -o -type f "$@" -print
    find . -maxdepth 1 -type f \( -name '*.props' -o -name '*.targets' -o -name '*.slnx' -o -name global.json -o -name BannedSymbols.txt \) "$@" -print
}

# Out of date: never built, a file changed since the last build began, or a file was added or removed.
out_of_date() {
    [ -f "$dll" ] && [ -f "$stamp" ] || return 0
    [ -n "$(inputs -newer "$stamp")" ] || [ "$(inputs | sort)" != "$(cat "$stamp")" ]
}

if out_of_date; then
    echo "run.sh: building…" >&2
    mkdir -p "$(dirname "$stamp")"
    inputs | sort > "$stamp.new"
    if ! build_output="$(dotnet build src/Tetherdash.Desktop -c Release -nologo 2>&1)"; then
        printf '%s\n' "$build_output" >&2
        echo "run.sh: the build failed" >&2
        exit 1
    fi
    mv "$stamp.new" "$stamp"
fi
exec dotnet "$dll" "$@"
