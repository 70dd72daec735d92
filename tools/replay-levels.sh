#!/usr/bin/env bash
# Records the walkthrough bot on each level headless (--level N --autoplay --seed 1 --record) and
# replays each recording headless: the replay must match every state hash to the end, exit as the
# recorded run did, and print the same log lines. Levels: all ten, or those given (LEVELS="2 5").
# Usage: tools/replay-levels.sh [game.dll]   (default: builds src/Desktop into out/game)
set -uo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
dll="${1:-}"
if [[ -z "$dll" ]]; then
  dotnet build "$root/src/Desktop" -c Release -o "$root/out/game" >/dev/null || { echo "build failed"; exit 1; }
  dll="$root/out/game/MarbletonHouse.dll"
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
failed=0
for n in ${LEVELS:-1 2 3 4 5 6 7 8 9 10}; do
  rec="$work/level-$n.mhrun"
  dotnet "$dll" --headless --level "$n" --autoplay --seed 1 --record "$rec" --data-dir "$work/data-$n" >"$work/rec-$n.out" 2>"$work/rec-$n.err"
  rc=$?
  dotnet "$dll" --headless --replay "$rec" >"$work/rep-$n.out" 2>"$work/rep-$n.err"
  pc=$?
  verdict="ok"
  if [[ $rc -ne $pc ]]; then verdict="FAIL: recorded exit $rc, replay exit $pc"; fi
  if ! grep -q '^replay: matched the recording to its end' "$work/rep-$n.err"; then verdict="FAIL: $(tail -1 "$work/rep-$n.err")"; fi
  if ! diff -q "$work/rec-$n.out" "$work/rep-$n.out" >/dev/null; then
    verdict="FAIL: the log lines differ"
    diff "$work/rec-$n.out" "$work/rep-$n.out" | head -5
  fi
  [[ $verdict == ok ]] || failed=1
  printf 'level %2d: exit %d, %s lines, %s bytes, %s; %s\n' "$n" "$rc" "$(wc -l <"$work/rec-$n.out")" "$(stat -c %s "$rec")" \
    "$(sed -n 's/^replay: matched the recording to its end at \(frame [0-9]*\) (\([0-9]*\) state checks).*/\1, \2 checks/p' "$work/rep-$n.err")" "$verdict"
done
exit $failed
