#!/usr/bin/env bash
# Times whole one-stage headless autoplay runs of the built executable, launch and start-up included:
# for each race, the best of N runs as game seconds per wall second of the whole process.
#   tools/headless_speed.sh [N] [races...]      (default 5 runs of races 1 2 3 5 7)
# DLL=path/to/tetherdash.dll times another build.
set -euo pipefail
cd "$(dirname "$0")/.."
dll="${DLL:-src/Tetherdash.Desktop/bin/Release/net10.0/tetherdash.dll}"
runs="${1:-5}"; shift || true
races=("${@:-1 2 3 5 7}"); races=(${races[@]})
data="$(mktemp -d)"; trap 'rm -rf "$data"' EXIT
for race in "${races[@]}"; do
    best=""; inproc=""
    for _ in $(seq "$runs"); do
        rm -rf "$data"/*
        start=$(date +%s%N)
        line="$(dotnet "$dll" --headless --autoplay --race "$race" --seed 1 --data-dir "$data" 2>/dev/null | grep 'times real time')"
        end=$(date +%s%N)
        game="$(sed -E 's/simulated ([0-9.]+) s.*/\1/' <<<"$line")"
        speed="$(awk -v g="$game" -v ns=$((end - start)) 'BEGIN { printf "%.1f", g / (ns / 1e9) }')"
        if [ -z "$best" ] || awk -v a="$speed" -v b="$best" 'BEGIN { exit !(a > b) }'; then
            best="$speed"; inproc="$(sed -E 's/.*\(([0-9.]+) times.*/\1/' <<<"$line")"; wall=$(( (end - start) / 1000000 ))
        fi
    done
    echo "race $race: ${game} s of game time, best of $runs: ${wall} ms for the whole process, $best times real time (in process $inproc)"
done
