#!/usr/bin/env bash
# Builds the solution and runs every test, then prints "N passed, N failed" counted from the
# test results. Exits non-zero when a test fails or the run itself fails.
set -uo pipefail
cd "$(dirname "$0")"

# The window tests need a virtual X display; install one on a fresh machine when we can.
if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xauth >/dev/null 2>&1; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing xvfb and xauth for the window tests"
        export DEBIAN_FRONTEND=noninteractive
        apt-get install -y --no-install-recommends xvfb xauth >/dev/null 2>&1 \
            || { apt-get update >/dev/null 2>&1 && apt-get install -y --no-install-recommends xvfb xauth >/dev/null 2>&1; } \
            || echo "test.sh: could not install xvfb and xauth; the window tests will be skipped"
    else
        echo "test.sh: xvfb-run or xauth is missing (run as root to install them); the window tests will be skipped"
    fi
fi

results="$(mktemp -d "${TMPDIR:-/tmp}/tetherdash-test-results.XXXXXX")"
trap 'rm -rf "$results"' EXIT

dotnet test Tetherdash.slnx --logger "trx" --results-directory "$results" "$@"
status=$?

passed=0
failed=0
shopt -s nullglob
for trx in "$results"/*.trx; do
    counters="$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)"
    for field in passed failed error timeout aborted; do
        value="$(printf '%s' "$counters" | grep -o " $field=\"[0-9]*\"" | grep -o '[0-9]\+')"
        value="${value:-0}"
        if [ "$field" = passed ]; then passed=$((passed + value)); else failed=$((failed + value)); fi
    done
done

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
    # The run failed without a failing test (a build error, a crashed test host): count it.
    echo "test.sh: dotnet test failed (exit $status) without a failing test; counted as one failure"
    failed=1
fi

echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
