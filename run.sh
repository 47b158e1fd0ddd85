#!/usr/bin/env bash
# Builds and runs the game. By default it also starts the local game server on a free loopback
# port (its database and log in the data folder) and stops it when the game ends. ./run.sh --help lists the options.
set -uo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"

usage() {
    cat <<'EOF'
Usage: ./run.sh [options]
Builds the game and starts it against the local game server, which it starts on a free loopback
port and stops when the game ends (its database server.db and log server.log are in the data folder).

Options of run.sh:
  --backend URL       play against the server at URL instead; no local server is started
  --offline           play without any server (the game behaves as if there were no network)
  --no-build          start the last build without building
  --help, -h          show this text (nothing is built)

Options passed on to the game:
  --data-dir DIR      folder for saved data (default: $XDG_DATA_HOME/Dravik or ~/.local/share/Dravik)
  --seed N            seed of the random source
  --frames N          quit after N frames
  --screenshot FILE   save the last frame as a PNG when quitting
  --width N           window width in pixels (default 540)
  --height N          window height in pixels (default 960)
  --autoplay          press Play once the menu is ready; the car drives itself to the finish
  --no-sound          run silently (given by run.sh itself on a machine without a sound card)
  --no-driver-warmup  start no hidden warm-up runs beside the game on a machine whose GL shader
                      cache is cold (DRAVIK_DRIVER_WARMUP=0 does the same)
EOF
}

BACKEND=""
OFFLINE=""
BUILD=1
DATA_DIR="${DRAVIK_DATA_DIR:-}"
ARGS=()
while [ $# -gt 0 ]; do
    case "$1" in
        --help|-h) usage; exit 0 ;;
        --backend) [ $# -ge 2 ] || { echo "Option '--backend' needs a value." >&2; usage >&2; exit 2; }
                   BACKEND="$2"; shift ;;
        --backend=*) BACKEND="${1#--backend=}" ;;
        --offline) OFFLINE=1 ;;
        --no-build) BUILD="" ;;
        --data-dir) [ $# -ge 2 ] || { echo "Option '--data-dir' needs a value." >&2; usage >&2; exit 2; }
                    DATA_DIR="$2"; ARGS+=("$1" "$2"); shift ;;
        --data-dir=*) DATA_DIR="${1#--data-dir=}"; ARGS+=("$1") ;;
        *) ARGS+=("$1") ;;
    esac
    shift
done

. "$ROOT/.ci/env.sh"
CONFIG="${DRAVIK_BUILD_CONFIGURATION:-Release}"
BIN="bin/$CONFIG/net10.0/linux-x64"

# The game's own default data folder.
if [ -z "$DATA_DIR" ]; then
    if [ -n "${XDG_DATA_HOME:-}" ] && [ "${XDG_DATA_HOME#/}" != "$XDG_DATA_HOME" ]; then DATA_DIR="$XDG_DATA_HOME/Dravik"
    else DATA_DIR="${HOME:-$(cd ~ && pwd)}/.local/share/Dravik"; fi
fi
mkdir -p "$DATA_DIR" || { dravik_log "cannot make the data folder $DATA_DIR"; exit 1; }
DATA_DIR="$(cd "$DATA_DIR" && pwd)"

SERVER_PID=""
GAME_PID=""
RUN_TMP="$(mktemp -d)"
# Asks a process to end (TERM) and waits for it at most $2 tenths of a second, then kills it.
stop_process() {
    kill -TERM "$1" 2>/dev/null
    local i
    for i in $(seq 1 "$2"); do kill -0 "$1" 2>/dev/null || break; sleep 0.1; done
    kill -KILL "$1" 2>/dev/null
    wait "$1" 2>/dev/null
}
stop_server() {
    [ -n "$SERVER_PID" ] || return 0
    stop_process "$SERVER_PID" 50
    SERVER_PID=""
}
stop_all() {
    # A game that does not end within 10 s of the TERM (stuck in a driver call) is killed.
    if [ -n "$GAME_PID" ]; then stop_process "$GAME_PID" 100; GAME_PID=""; fi
    stop_server
    dravik_stop_display
    rm -rf "$RUN_TMP"
}
trap stop_all EXIT
trap 'stop_all; exit 130' INT
trap 'stop_all; exit 143' TERM

if [ -n "$BUILD" ]; then
    dravik_install_missing || exit 1
    dotnet restore "$ROOT/Dravik.slnx" -v q >/dev/null || { dravik_log "dotnet restore failed"; exit 1; }
    for proj in src/App/App.csproj src/LocalServer/LocalServer.csproj; do
        # The game is published ReadyToRun (compiled ahead): it starts faster.
        step=(build --no-restore); [ "$proj" = src/App/App.csproj ] && step=(publish -p:PublishReadyToRun=true)
        if ! dotnet "${step[@]}" "$ROOT/$proj" -c "$CONFIG" -v q -nologo >"$RUN_TMP/build.log" 2>&1; then
            cat "$RUN_TMP/build.log" >&2; dravik_log "build of $proj failed"; exit 1
        fi
    done
fi
GAME="$ROOT/src/App/$BIN/publish/Dravik"
# With --no-build after a plain build (as the tests build): the newer of the two.
[ "$ROOT/src/App/$BIN/Dravik.dll" -nt "$ROOT/src/App/$BIN/publish/Dravik.dll" ] && GAME="$ROOT/src/App/$BIN/Dravik"
SERVER="$ROOT/src/LocalServer/$BIN/LocalServer"
[ -x "$GAME" ] || { dravik_log "no build at $GAME (run without --no-build)"; exit 1; }

# Without a sound card the game runs silently: ALSA would print errors, and its null device takes
# samples as fast as they come, so the sound thread spins and stalls frames. (Set ALSA_CONFIG_PATH,
# as test.sh does, to play into ALSA anyway.)
if [ -z "${ALSA_CONFIG_PATH:-}" ] && ! grep -qs '^ *[0-9]' /proc/asound/cards; then
    ARGS+=(--no-sound)
fi

SERVER_LOG="$DATA_DIR/server.log"
start_server() {
    [ -x "$SERVER" ] || { dravik_log "no build at $SERVER (run without --no-build)"; return 1; }
    # One old log is kept beside the current one.
    if [ -f "$SERVER_LOG" ] && [ "$(stat -c %s "$SERVER_LOG")" -gt 1048576 ]; then mv -f "$SERVER_LOG" "$SERVER_LOG.1"; fi
    local instance ready="$RUN_TMP/server.url"
    instance="run-$$-$RANDOM$RANDOM"
    echo "---- $(date -u '+%Y-%m-%d %H:%M:%S') run.sh starts the local server" >>"$SERVER_LOG"
    "$SERVER" --database "$DATA_DIR/server.db" --urls "http://127.0.0.1:0" --instance "$instance" \
        --ready-file "$ready" --parent-pid $$ </dev/null >>"$SERVER_LOG" 2>&1 &
    SERVER_PID=$!
    local i url=""
    for i in $(seq 1 300); do
        if [ -s "$ready" ]; then url="$(head -n1 "$ready")"; break; fi
        kill -0 "$SERVER_PID" 2>/dev/null || break
        sleep 0.1
    done
    [ -n "$url" ] || return 1
    # The health answer must name this server and this start, or the address is not used.
    local port="${url##*:}" answer
    for i in $(seq 1 50); do
        answer="$(health "$port")"
        case "$answer" in *'"server":"dravik-local-server"'*'"instance":"'"$instance"'"'*) BACKEND="$url"; return 0 ;; esac
        kill -0 "$SERVER_PID" 2>/dev/null || return 1
        sleep 0.1
    done
    echo "run.sh: no health answer from $url naming this server (got: ${answer:-nothing})" >>"$SERVER_LOG"
    return 1
}
health() {
    ( exec 3<>"/dev/tcp/127.0.0.1/$1" || exit 1
      printf 'GET /health HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&3
      timeout 2 cat <&3 ) 2>/dev/null
}

if [ -n "$OFFLINE" ]; then
    ARGS+=("--offline")
elif [ -z "$BACKEND" ]; then
    if ! start_server; then
        stop_server
        dravik_log "The local game server did not start. The end of its log ($SERVER_LOG):"
        tail -n 20 "$SERVER_LOG" >&2
        exit 1
    fi
    dravik_log "Local game server at $BACKEND (log: $SERVER_LOG)"
fi
[ -n "$BACKEND" ] && ARGS+=("--backend" "$BACKEND")

dravik_start_display || exit 1
# The game's driver warm-up races against servers of its own started from this program.
[ -x "$SERVER" ] && export DRAVIK_LOCAL_SERVER="$SERVER"
# In the background, so that Ctrl-C or a TERM reaches the traps at once; they stop the game too.
"$GAME" "${ARGS[@]}" &
GAME_PID=$!
wait "$GAME_PID"
status=$?
GAME_PID=""
exit "$status"
