#!/usr/bin/env bash
# Builds the solution once and runs every test project; ends with the line "N passed, N failed".
# The projects run side by side, the long ones split by class into shards: each shard is a test
# process of its own on an Xvfb of its own (raylib has one window a process, and the X keyboard
# and pointer tests need a display nobody else types into).
set -uo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
. "$ROOT/.ci/env.sh"
cd "$ROOT"

RESULTS="$ROOT/artifacts/test-results"
rm -rf "$RESULTS"
mkdir -p "$RESULTS" "$ROOT/artifacts/screenshots"
export DRAVIK_SCREENSHOTS="$ROOT/artifacts/screenshots"
# Games the tests start run alone: no driver warm-up children beside them (its own tests turn it on).
export DRAVIK_DRIVER_WARMUP=0
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# Shards of a project: each entry a shard, a list of class or namespace prefixes. A project with
# shards gets one more, for everything the list does not name, so a new class always runs.
declare -A SHARDS=(
    [Game.Tests]="Backend.,Songs.
Shell.,Race.,Platform."
    [Game.WindowTests]="Shell.AccountWindowTests.
Shell.ShellWindowTests.,Shell.SettingsWindowTests.,Songs.
Store.StoreWindowTests.,RaceHud.,Tracing."
)

JOBS=()
declare -A JOB_PID=() JOB_PROJECT=() JOB_FILTER=()

finish() {
    local pid
    for pid in "${JOB_PID[@]}"; do kill -- "-$pid" 2>/dev/null; done
    dravik_stop_display
}
trap finish EXIT

fail_setup() { dravik_log "$1"; echo "0 passed, 1 failed"; exit 1; }

started=$(date +%s)
dravik_install_missing || fail_setup "could not install the packages the window tests need"
dotnet restore Dravik.slnx -v q >/dev/null || fail_setup "dotnet restore failed"
if ! dotnet build Dravik.slnx --no-restore -v q -nologo >"$RESULTS/build.log" 2>&1; then
    grep -E 'error|Error' "$RESULTS/build.log" | sort -u >&2
    fail_setup "build failed (full log: $RESULTS/build.log)"
fi
echo "Built in $(( $(date +%s) - started )) s"
dravik_null_audio "$RESULTS"

add_job() { JOBS+=("$1"); JOB_PROJECT[$1]="$2"; JOB_FILTER[$1]="$3"; }

for proj in tests/*/; do
    name="$(basename "$proj")"
    [ -f "$proj/$name.csproj" ] || continue
    grep -q '<IsTestProject>true</IsTestProject>' "$proj/$name.csproj" || continue
    if [ -z "${SHARDS[$name]:-}" ]; then add_job "$name" "$proj/$name.csproj" ""; continue; fi
    rest="" i=0
    while IFS= read -r shard; do
        [ -n "$shard" ] || continue
        i=$((i + 1)); filter=""
        IFS=',' read -ra prefixes <<<"$shard"
        for p in "${prefixes[@]}"; do
            filter+="${filter:+|}FullyQualifiedName~$name.$p"
            rest+="${rest:+&}FullyQualifiedName!~$name.$p"
        done
        add_job "$name-$i" "$proj/$name.csproj" "$filter"
    done <<<"${SHARDS[$name]}"
    add_job "$name-$((i + 1))" "$proj/$name.csproj" "$rest"
done

# At most half the cores' worth of jobs at once (at least 2; DRAVIK_TEST_JOBS sets it): each
# window shard keeps several cores busy drawing, and a starved X server is slow to deliver input.
max_jobs="${DRAVIK_TEST_JOBS:-$(( $(nproc) / 2 ))}"
[[ "$max_jobs" =~ ^[0-9]+$ ]] && [ "$max_jobs" -ge 2 ] || max_jobs=2
declare -A JOB_CODE=() PID_JOB=()
running=0
reap_one() {
    local pid code
    wait -n -p pid "${!PID_JOB[@]}"
    code=$?
    JOB_CODE[${PID_JOB[$pid]}]=$code
    unset "JOB_PID[${PID_JOB[$pid]}]" "PID_JOB[$pid]"
    running=$((running - 1))
}

# Each job in a process group of its own (set -m), so that the trap can end what it started.
set -m
for job in "${JOBS[@]}"; do
    while [ "$running" -ge "$max_jobs" ]; do reap_one; done
    dravik_new_display || fail_setup "no display for $job"
    filter=()
    [ -n "${JOB_FILTER[$job]}" ] && filter=(--filter "${JOB_FILTER[$job]}")
    DISPLAY="$DRAVIK_NEW_DISPLAY" timeout 1200 dotnet test "${JOB_PROJECT[$job]}" --no-build -nologo \
        --logger "trx;LogFileName=$job.trx" --logger "console;verbosity=minimal" \
        --results-directory "$RESULTS" "${filter[@]}" >"$RESULTS/$job.log" 2>&1 &
    JOB_PID[$job]=$!
    PID_JOB[$!]=$job
    running=$((running + 1))
done
set +m
while [ "$running" -gt 0 ]; do reap_one; done

passed=0; failed=0; skipped=0; status=0
for job in "${JOBS[@]}"; do
    code="${JOB_CODE[$job]}"
    echo "== $job"
    grep -v '^ALSA lib' "$RESULTS/$job.log"
    trx="$RESULTS/$job.trx"
    if [ -f "$trx" ]; then
        counters="$(grep -o '<Counters [^>]*>' "$trx" | head -1)"
        get() { printf '%s' "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
        total=$(get total); p=$(get passed); f=$(( $(get failed) + $(get error) + $(get timeout) + $(get aborted) ))
        s=$(( total - p - f )); [ "$s" -lt 0 ] && s=0
        passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
        if [ "$code" -ne 0 ] && [ "$f" -eq 0 ]; then
            dravik_log "$job: the test run failed (exit $code)"; failed=$((failed + 1))
        fi
    elif [ "$code" -ne 0 ]; then
        dravik_log "$job: the test run failed (exit $code) and left no results"; failed=$((failed + 1))
    fi
done

echo "Screenshots: $ROOT/artifacts/screenshots"
echo "All done in $(( $(date +%s) - started )) s"
[ "$failed" -gt 0 ] && status=1
if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
exit $status
