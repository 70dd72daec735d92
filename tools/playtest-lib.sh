#!/usr/bin/env bash
# Helpers for playing the real game under Xvfb with real key presses and mouse moves (xdotool),
# as a new player would, taking screenshots along the way. Source this file, then call `pt_start`.
set -euo pipefail

PT_DISPLAY="${PT_DISPLAY:-:77}"
PT_OUT="${PT_OUT:-/tmp/playtest}"
PT_GAME="${PT_GAME:-}"
PT_SHOT=0

pt_start() {
    mkdir -p "$PT_OUT/shots" "$PT_OUT/data"
    if ! xdpyinfo -display "$PT_DISPLAY" >/dev/null 2>&1; then
        Xvfb "$PT_DISPLAY" -screen 0 1280x720x24 >/dev/null 2>&1 &
        PT_XVFB=$!
        sleep 1
    fi
    export DISPLAY="$PT_DISPLAY"
    "$PT_GAME" --data-dir "$PT_OUT/data" "$@" >"$PT_OUT/game.out" 2>&1 &
    PT_PID=$!
    for _ in $(seq 1 100); do
        PT_WIN=$(xdotool search --name "Marbleton" 2>/dev/null | head -1 || true)
        [ -n "$PT_WIN" ] && break
        sleep 0.2
    done
    [ -n "$PT_WIN" ] || { echo "playtest: no game window" >&2; exit 1; }
}

pt_stop() {
    kill "$PT_PID" 2>/dev/null || true
    wait "$PT_PID" 2>/dev/null || true
    [ -n "${PT_XVFB:-}" ] && kill "$PT_XVFB" 2>/dev/null || true
}

# pt_shot NAME: screenshot of the whole screen into $PT_OUT/shots/NN-NAME.png
pt_shot() {
    PT_SHOT=$((PT_SHOT + 1))
    local f
    f=$(printf '%s/shots/%02d-%s.png' "$PT_OUT" "$PT_SHOT" "$1")
    import -window root "$f"
    echo "shot: $f"
}

pt_key() { xdotool key --delay 60 "$@"; }
pt_type() { xdotool type --delay 90 "$1"; }
# pt_hold KEY SECONDS: hold a key down (walking, turning)
pt_hold() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }
# pt_turn DX [DY]: move the mouse by this many pixels (looking around)
pt_turn() { xdotool mousemove_relative -- "$1" "${2:-0}"; }
# pt_click X Y: click at a screen position (for on-screen buttons)
pt_click() { xdotool mousemove "$1" "$2" click 1; }
pt_wait() { sleep "$1"; }
# pt_log_has TEXT: true when the game's log holds the text
pt_log_has() { grep -q -- "$1" "$PT_OUT/data/log.txt"; }
