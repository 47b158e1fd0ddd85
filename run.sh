#!/usr/bin/env bash
# Builds and runs the game: ./run.sh [--frames N] [--screenshot FILE] [--seed N] [--data-dir DIR] [--backend URL] ...
set -uo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
. "$ROOT/.ci/env.sh"

dravik_install_missing || exit 1
trap dravik_stop_display EXIT
dotnet restore "$ROOT/Dravik.slnx" -v q >/dev/null || { dravik_log "dotnet restore failed"; exit 1; }
BUILD_LOG="$(mktemp)"
if ! dotnet build "$ROOT/src/App/App.csproj" -c Release --no-restore -v q -nologo >"$BUILD_LOG" 2>&1; then
    cat "$BUILD_LOG" >&2; rm -f "$BUILD_LOG"; dravik_log "build failed"; exit 1
fi
rm -f "$BUILD_LOG"
dravik_start_display || exit 1
"$ROOT/src/App/bin/Release/net10.0/linux-x64/Dravik" "$@"
