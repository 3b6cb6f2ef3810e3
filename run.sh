#!/usr/bin/env bash
# Builds the game when something changed since the last build, then runs it; every argument is passed
# on (./run.sh --help lists them).
set -euo pipefail
cd "$(dirname "$0")"

dll=src/Tetherdash.Desktop/bin/Release/net10.0/tetherdash.dll
# Touched after every successful build: anything newer than it (a source, a content file, a build
# setting, or a folder whose files were added or removed) means the build is out of date.
stamp=src/Tetherdash.Desktop/bin/Release/run.sh.built

out_of_date() {
    [ -f "$dll" ] && [ -f "$stamp" ] || return 0
    [ -n "$(find src content \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ] && return 0
    [ -n "$(find . -maxdepth 1 \( -name '*.props' -o -name '*.targets' -o -name '*.slnx' -o -name global.json -o -name BannedSymbols.txt \) -newer "$stamp" -print -quit)" ]
}

if out_of_date; then
    echo "run.sh: building…" >&2
    # Stamped with the time the build began, so that an edit made while it runs counts for the next launch.
    mkdir -p "$(dirname "$stamp")"
    touch "$stamp.new"
    if ! build_output="$(dotnet build src/Tetherdash.Desktop -c Release -nologo 2>&1)"; then
        printf '%s\n' "$build_output" >&2
        echo "run.sh: the build failed" >&2
        exit 1
    fi
    mv "$stamp.new" "$stamp"
fi
exec dotnet "$dll" "$@"
