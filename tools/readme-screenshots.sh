#!/usr/bin/env bash
# Retakes the README's screenshots, the clown's and the house's (house-*.png) with the game's own --screenshot flag, windowed under xvfb-run.
# The level-2 and padlock shots depend on the bot's timing (the padlock panel is up from about 25.2 s
# to 26.1 s on level 4), which shifts a little from run to run and with the speed of the level's load;
# look at each picture before committing it.
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs/screenshots
work=$(mktemp -d)
dotnet build src/Desktop -c Release -o "$work/game" >/dev/null
game="$work/game/MarbletonHouse"
shot() { xvfb-run -a -s "-screen 0 1280x720x24" "$game" "$@"; }

# The main menu with a player name already given (the name panel would come up otherwise).
mkdir -p "$work/menu"
cat > "$work/menu/prefs.json" <<'EOF'
{"GameData":"{\"LevelCompleted\":1,\"TotalScores\":250,\"PlayerName\":\"Robin\",\"SetPlayerName\":true,\"FirstTime\":false,\"NameCheck\":true}","Options.FirstRunDone":1}
EOF
shot --scene MainMenu --screenshot "$out/main-menu.png" --at 3 --data-dir "$work/menu"
shot --level 2 --autoplay --seed 1 --screenshot "$out/level-2.png" --at 32 --data-dir "$work/play"
shot --level 4 --autoplay --seed 1 --screenshot "$out/padlock.png" --at 25.7 --data-dir "$work/lock"
# The clown, staged by --stage once level 2's opening shot is over (the screenshot waits for the picture;
# the catch's is the catch's first frame; --at counts from the picture): across the living room, in the
# flashlight at 3 units, caught.
for stage in clown-room clown-torch clown-catch; do
  shot --level 2 --stage "$stage" --screenshot "$out/$stage.png" --at 0 --data-dir "$work/$stage"
done

# The house on level 1 (no clown in the house yet), each from a doorway or close up, placed with
# --view X,Z,YAW,PITCH once the opening shot has ended, drawn at High quality.
house() { shot --level 1 --quality High --view "$2" --screenshot "$out/house-$1.png" --at 17 --data-dir "$work/house-$1"; }
house hall "27.3,7.75,-95,3"
house kitchen "29.2,7.4,60,5"
house study "38.75,24.0,0,5"
house kids "26.75,17.2,-8,4"
house wall-and-door-frame "18.6,7.6,-118,4"
house chair-shadow "14.3,24.4,-70,16"
rm -rf "$work"
ls -l "$out"
