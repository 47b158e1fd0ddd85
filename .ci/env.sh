# Shared by run.sh and test.sh: install what is missing, start a virtual display when there is none.
# Sourced, not run.

dravik_log() { printf '%s\n' "$*" >&2; }

# Debian packages the window needs; only the missing ones are installed.
dravik_install_missing() {
    local need=()
    command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
    command -v xauth >/dev/null 2>&1 || need+=(xauth)
    ldconfig -p 2>/dev/null | grep -q 'libfontconfig\.so\.1' || need+=(libfontconfig1)
    ldconfig -p 2>/dev/null | grep -q 'libGL\.so\.1' || need+=(libgl1)
    ldconfig -p 2>/dev/null | grep -q 'libX11\.so\.6' || need+=(libx11-6)
    ls /usr/lib/*/dri/swrast_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
    ldconfig -p 2>/dev/null | grep -q 'libasound\.so\.2' || need+=(libasound2)
    [ ${#need[@]} -eq 0 ] && return 0
    local sudo=""
    if [ "$(id -u)" -ne 0 ]; then
        if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
            dravik_log "Missing packages: ${need[*]} (install them as root: apt-get install ${need[*]})"; return 1
        fi
    fi
    dravik_log "Installing missing packages: ${need[*]}"
    $sudo apt-get update -qq >/dev/null || return 1
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null || return 1
}

DRAVIK_XVFB_PIDS=()
DRAVIK_NEW_DISPLAY=""

# Starts one more Xvfb and sets DRAVIK_NEW_DISPLAY to its ":N". Xvfb picks the number itself
# (-displayfd), so two starts at the same moment never share one display; -noreset keeps it from
# resetting when its last client leaves (the game's display check is such a client, and a window
# opened during the reset crashed).
dravik_new_display() {
    local out i n pid
    DRAVIK_NEW_DISPLAY=""
    out="$(mktemp)"
    Xvfb -displayfd 3 -noreset -screen 0 1280x1024x24 -nolisten tcp 3>"$out" >/dev/null 2>&1 &
    pid=$!
    for i in $(seq 1 100); do
        n="$(head -n1 "$out" 2>/dev/null)"
        if [ -n "$n" ] && [ -e "/tmp/.X11-unix/X$n" ]; then
            DRAVIK_XVFB_PIDS+=("$pid"); DRAVIK_NEW_DISPLAY=":$n"; rm -f "$out"; return 0
        fi
        kill -0 "$pid" 2>/dev/null || break
        sleep 0.1
    done
    rm -f "$out"
    kill "$pid" 2>/dev/null
    dravik_log "Could not start Xvfb"
    return 1
}

# Exports DISPLAY, on an Xvfb of its own when there is none.
dravik_start_display() {
    [ -n "${DISPLAY:-}" ] && return 0
    dravik_new_display || return 1
    export DISPLAY="$DRAVIK_NEW_DISPLAY"
}

# Stops every Xvfb started here.
dravik_stop_display() {
    local pid
    for pid in "${DRAVIK_XVFB_PIDS[@]}"; do
        kill "$pid" 2>/dev/null
        wait "$pid" 2>/dev/null
    done
    DRAVIK_XVFB_PIDS=()
}

# Sound goes to ALSA's null device, so the audio code really runs without a sound card. That device
# takes samples as fast as they come (the sound thread never waits), which is fine for tests but
# stalls frames in play: run.sh runs the game with --no-sound instead.
dravik_null_audio() {
    local conf="$1/alsa-null.conf"
    printf 'pcm.!default { type null }\nctl.!default { type null }\n' > "$conf"
    export ALSA_CONFIG_PATH="$conf"
}
