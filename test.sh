#!/usr/bin/env bash
# Builds the solution once and runs every test project; ends with the line "N passed, N failed".
set -uo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
. "$ROOT/.ci/env.sh"
cd "$ROOT"

RESULTS="$ROOT/artifacts/test-results"
rm -rf "$RESULTS"
mkdir -p "$RESULTS" "$ROOT/artifacts/screenshots"
export DRAVIK_SCREENSHOTS="$ROOT/artifacts/screenshots"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

finish() { dravik_stop_display; }
trap finish EXIT

fail_setup() { dravik_log "$1"; echo "0 passed, 1 failed"; exit 1; }

dravik_install_missing || fail_setup "could not install the packages the window tests need"
dotnet restore Dravik.slnx -v q >/dev/null || fail_setup "dotnet restore failed"
if ! dotnet build Dravik.slnx --no-restore -v q -nologo >"$RESULTS/build.log" 2>&1; then
    grep -E 'error|Error' "$RESULTS/build.log" | sort -u >&2
    fail_setup "build failed (full log: $RESULTS/build.log)"
fi
dravik_start_display || fail_setup "no display for the window tests"
dravik_null_audio "$RESULTS"

passed=0; failed=0; skipped=0; status=0
for proj in tests/*/; do
    name="$(basename "$proj")"
    [ -f "$proj/$name.csproj" ] || continue
    grep -q '<IsTestProject>true</IsTestProject>' "$proj/$name.csproj" || continue
    echo "== $name"
    timeout 1200 dotnet test "$proj/$name.csproj" --no-build -nologo \
        --logger "trx;LogFileName=$name.trx" --logger "console;verbosity=minimal" \
        --results-directory "$RESULTS" 2>&1 | grep -v '^ALSA lib'
    code=${PIPESTATUS[0]}
    trx="$RESULTS/$name.trx"
    if [ -f "$trx" ]; then
        counters="$(grep -o '<Counters [^>]*>' "$trx" | head -1)"
        get() { printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
        total=$(get total); p=$(get passed); f=$(( $(get failed) + $(get error) + $(get timeout) + $(get aborted) ))
        s=$(( total - p - f )); [ "$s" -lt 0 ] && s=0
        passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
        if [ "$code" -ne 0 ] && [ "$f" -eq 0 ]; then
            dravik_log "$name: the test run failed (exit $code)"; failed=$((failed + 1))
        fi
    elif [ "$code" -ne 0 ]; then
        dravik_log "$name: the test run failed (exit $code) and left no results"; failed=$((failed + 1))
    fi
done

echo "Screenshots: $ROOT/artifacts/screenshots"
[ "$failed" -gt 0 ] && status=1
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
exit $status
