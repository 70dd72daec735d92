#!/usr/bin/env bash
# Plays level 2 in a real window under Xvfb with xdotool (walking keys, mouse turns, the pause
# panel and its "Report a problem"), recorded with --record, then replays the recording headless:
# the replay must match every state hash and end as the run did. Leaves screenshots, the
# recording and the report in $PT_OUT (default /tmp/replay-windowed).
# With PLAY_SECONDS=N it then goes on walking and looking about (a mouse move every tenth of a
# second) until N seconds after the level started: PLAY_SECONDS=300 measures a 5-minute recording.
# Usage: tools/replay-windowed.sh [game.dll]   (default: builds src/Desktop into out/game)
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dll="${1:-}"
if [[ -z "$dll" ]]; then
  dotnet build "$root/src/Desktop" -c Release -o "$root/out/game" >/dev/null
  dll="$root/out/game/MarbletonHouse.dll"
fi
export PT_OUT="${PT_OUT:-/tmp/replay-windowed}"
export PT_DISPLAY="${PT_DISPLAY:-:$((200 + RANDOM % 500))}"
rm -rf "$PT_OUT"
game="$PT_OUT/game.sh"
mkdir -p "$PT_OUT"
printf '#!/bin/sh\nexec dotnet "%s" "$@"\n' "$dll" >"$game"
chmod +x "$game"
export PT_GAME="$game"
# shellcheck source=playtest-lib.sh
source "$root/tools/playtest-lib.sh"
rec="$PT_OUT/level-2$(printf '.mhrun')"

pt_start --level 2 --seed 1 --record "$rec"
trap pt_stop EXIT
pt_wait_log 'scene "GamePlay" loaded' 60
started=$SECONDS
pt_wait 8                      # the opening shot
pt_shot "level-2"
pt_hold w 1.5
pt_turn 200
pt_hold w 1.0
pt_turn -120 30
pt_hold a 0.6
pt_hold s 0.5
pt_key Escape                  # pause; the pause interstitial comes up over it
pt_wait 4
pt_shot "pause-ad"
pt_key Escape                  # closes the ad once its close button is ready
pt_wait 1.5
pt_shot "paused"
pt_key p                       # Report a problem
pt_wait_log 'problem report written to' 20
pt_wait 0.5
pt_shot "reported"
pt_key Escape
pt_wait 1.5
pt_turn 80
pt_hold w 1.2
pt_shot "walked"
if [[ -n "${PLAY_SECONDS:-}" ]]; then
  while (( SECONDS - started < PLAY_SECONDS )); do
    xdotool keydown w
    for _ in $(seq 1 20); do pt_turn $((RANDOM % 41 - 20)) $((RANDOM % 9 - 4)); sleep 0.1; done
    xdotool keyup w
    for _ in $(seq 1 10); do pt_turn $((RANDOM % 61 - 30)) 0; sleep 0.1; done
  done
  pt_shot "played"
fi
# TERM ends a windowed run as closing its window does (bare Xvfb has no window manager to close it).
kill -TERM "$PT_PID"
set +e
wait "$PT_PID"; rc=$?
set -e
trap - EXIT
pt_stop
echo "recorded run: exit $rc, $(stat -c %s "$rec") bytes"
report=$(sed -n 's/^problem report written to //p' "$PT_OUT/data/log.txt" | tail -1)
echo "report: $report"
unzip -l "$report" | sed -n '4,9p'
set +e
dotnet "$dll" --headless --replay "$rec" >"$PT_OUT/replay.out" 2>"$PT_OUT/replay.err"
pc=$?
set -e
cat "$PT_OUT/replay.err"
echo "replay exit $pc"
[[ $pc -eq $rc ]] && grep -q '^replay: matched the recording to its end' "$PT_OUT/replay.err"
