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

# pt_wait_log TEXT [SECONDS]: waits until the log holds TEXT (fixed string); fails after SECONDS (default 30)
pt_wait_log() {
    local deadline=$((SECONDS + ${2:-30}))
    until pt_log_has "$1" 2>/dev/null; do
        [ "$SECONDS" -lt "$deadline" ] || { echo "playtest: no \"$1\" in the log after ${2:-30} s" >&2; pt_shot "timeout"; return 1; }
        sleep 0.2
    done
}
# pt_log_count TEXT: how many log lines hold the text (to wait for the next one)
pt_log_count() { local c; c=$(grep -c -F -- "$1" "$PT_OUT/data/log.txt" 2>/dev/null) || true; echo "${c:-0}"; }
# pt_wait_log_more TEXT COUNT [SECONDS]: waits until more than COUNT log lines hold TEXT
pt_wait_log_more() {
    local deadline=$((SECONDS + ${3:-30}))
    until [ "$(pt_log_count "$1")" -gt "$2" ]; do
        [ "$SECONDS" -lt "$deadline" ] || { echo "playtest: no new \"$1\" in the log after ${3:-30} s" >&2; pt_shot "timeout"; return 1; }
        sleep 0.2
    done
}

# The player's heading in degrees as the script has turned it (0 north, 90 east, 180 south, 270 west).
# The mouse turns the view 0.2 degrees a pixel at the default sensitivity (2).
PT_YAW=0
PT_PX_PER_DEG=5
# pt_heading DEG: tells the script which way the player faces now (a level's start)
pt_heading() { PT_YAW=$1; }
# pt_face DEG: turns the shortest way to face DEG, in small mouse steps
pt_face() {
    local d=$(( ( ($1 - PT_YAW) % 360 + 540 ) % 360 - 180 ))
    local px=$(( d * PT_PX_PER_DEG )) step
    while [ "$px" -ne 0 ]; do
        step=$px; [ "$step" -gt 100 ] && step=100; [ "$step" -lt -100 ] && step=-100
        xdotool mousemove_relative -- "$step" 0
        px=$((px - step))
        sleep 0.05
    done
    PT_YAW=$(( ($1 % 360 + 360) % 360 ))
    sleep 0.2
}
# pt_walk SECONDS: walks forward (3 units a second)
pt_walk() { pt_hold w "$1"; sleep 0.2; }

# pt_sees NAME: true when the look-at ray's latest report names NAME (the log writes a report that
# repeats once and then counts it, so the latest report is the last "In check" or "Out check" line)
pt_sees() { tail -n 40 "$PT_OUT/data/log.txt" 2>/dev/null | grep -E '(In|Out) check$' | tail -n 1 | grep -q -F -- "$1"; }
# pt_centre_on NAME: strafes (A and D, in short taps) until the view's centre lies on NAME, then across
# it edge to edge and back half way, so the player stands square in front of a door that dead
# reckoning only brought near.
pt_tap() { xdotool keydown "$1"; sleep 0.05; xdotool keyup "$1"; sleep 0.25; }
pt_centre_on() {
    local name=$1 key n
    sleep 0.3
    for key in d a; do
        pt_sees "$name" && break
        n=0; [ "$key" = a ] && n=-8   # back over the first sweep, then as far again
        while [ "$n" -lt 8 ] && ! pt_sees "$name"; do pt_tap "$key"; n=$((n + 1)); done
    done
    pt_sees "$name" || { echo "playtest: $name is not in view" >&2; pt_shot "not-in-view"; return 1; }
    n=0; while pt_sees "$name" && [ "$n" -lt 12 ]; do pt_tap a; n=$((n + 1)); done   # to its left edge
    n=0; pt_tap d
    while pt_sees "$name" && [ "$n" -lt 14 ]; do pt_tap d; n=$((n + 1)); done       # across to its right edge
    for _ in $(seq 0 $(( n / 2 ))); do pt_tap a; done                                 # and back to the middle
}
