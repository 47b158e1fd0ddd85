#!/usr/bin/env bash
# Builds and runs the game: ./run.sh [--frames N] [--screenshot FILE] [--seed N] [--data-dir DIR] [--backend URL] ...
# ./run.sh --local-backend [options] also starts the loopback test backend on 127.0.0.1:5080 and plays against it.
set -uo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
. "$ROOT/.ci/env.sh"

LOCAL_BACKEND=""
ARGS=()
for a in "$@"; do
    if [ "$a" = "--local-backend" ]; then LOCAL_BACKEND="http://127.0.0.1:5080"; else ARGS+=("$a"); fi
done

dravik_install_missing || exit 1
BACKEND_PID=""
stop_all() {
    [ -n "$BACKEND_PID" ] && kill "$BACKEND_PID" 2>/dev/null
    dravik_stop_display
}
trap stop_all EXIT
dotnet restore "$ROOT/Dravik.slnx" -v q >/dev/null || { dravik_log "dotnet restore failed"; exit 1; }
BUILD_LOG="$(mktemp)"
if ! dotnet build "$ROOT/src/App/App.csproj" -c Release --no-restore -v q -nologo >"$BUILD_LOG" 2>&1; then
    cat "$BUILD_LOG" >&2; rm -f "$BUILD_LOG"; dravik_log "build failed"; exit 1
fi
rm -f "$BUILD_LOG"
if [ -n "$LOCAL_BACKEND" ]; then
    dotnet build "$ROOT/src/LocalServer/LocalServer.csproj" -c Release --no-restore -v q -nologo >/dev/null || { dravik_log "backend build failed"; exit 1; }
    dotnet "$ROOT/src/LocalServer/bin/Release/net10.0/linux-x64/LocalServer.dll" --urls "$LOCAL_BACKEND" >/dev/null 2>&1 &
    BACKEND_PID=$!
    for _ in $(seq 1 50); do
        (exec 3<>/dev/tcp/127.0.0.1/5080) 2>/dev/null && break
        sleep 0.2
    done
    ARGS+=("--backend" "$LOCAL_BACKEND")
fi
dravik_start_display || exit 1
"$ROOT/src/App/bin/Release/net10.0/linux-x64/Dravik" "${ARGS[@]}"
