#!/usr/bin/env bash
# Plays the real game from its very first start through levels 1 to 3 as a new player would: real key
# presses and mouse moves sent with xdotool to the window under Xvfb, screenshots along the way.
# Usage: tools/playtest-levels-1-3.sh [GAME]   (GAME: the built executable; default: builds one)
#        PT_FROM=N plays from level N (2 or 3) with --level N instead, to try one level again.
# Output: $PT_OUT (default /tmp/playtest): shots/NN-*.png, data/ (a fresh data folder), game.out.
# Slow and timing-sensitive: it waits on the game's log lines where it can, and walks by dead reckoning
# (3 units a second, 0.2 degrees of turn a pixel), so a run on a loaded machine can miss a door.
set -euo pipefail
cd "$(dirname "$0")/.."
. tools/playtest-lib.sh

PT_GAME="${1:-}"
if [ -z "$PT_GAME" ]; then
    dotnet build src/Desktop -c Release -o "$PT_OUT/game" >/dev/null
    PT_GAME="$PT_OUT/game/MarbletonHouse"
fi
rm -rf "$PT_OUT/data" "$PT_OUT/shots"
trap pt_stop EXIT
PT_FROM="${PT_FROM:-1}"

# An interstitial comes up over the next scene; its close button counts down, then Esc closes it.
close_ad() { sleep 4.5; pt_shot "ad-$1"; pt_key Escape; sleep 1; }
# Walks through a plain door ahead: the door button (E), then on through.
through_door() { pt_key e; sleep 1.5; pt_shot "door-open"; pt_walk "$1"; }

first_start() {
# ---- first start: brightness and view, then the name ----
pt_wait_log "start-up: 100 %" 30
sleep 1
pt_shot "first-run"
pt_key Tab Tab          # Standard view -> Comfort view -> the brightness slider
pt_key Right Right
pt_shot "brightness"
pt_key Return           # Enter on the slider presses Standard view, the key shown on it
pt_wait_log 'scene "MainMenu" loaded' 20
sleep 1.5
pt_shot "name-panel"
pt_type "Robin"
pt_key Return
pt_wait_log '"PlayerName":"Robin"' 10
sleep 1
pt_shot "main-menu"

# ---- play, the level selection and its ad ----
pt_key Return
pt_wait_log 'scene "Level" loaded' 20
close_ad "level-selection"
pt_shot "level-selection"
pt_key 1
}

level_1() {
# ---- level 1: open the main door and get caught ----
pt_wait_log 'scene "GamePlay" loaded' 30
close_ad "level-1"
pt_shot "level-1-opening"
pt_wait_log "position <22, 0, 9>" 30   # the opening shot is over and the player can move
pt_heading 180
sleep 0.5
pt_walk 2.5
pt_shot "level-1-main-door"
pt_key e
pt_wait_log "Door pressed on Main_door" 5
sleep 1.5
pt_walk 1.5
pt_shot "level-1-clown"
pt_wait_log '"LevelCompleted":1' 30
close_ad "level-1-complete"
pt_shot "level-1-escaped"
pt_key Return           # Collect
sleep 2
pt_shot "level-1-where-now"
pt_key n                # Next
}

level_2() {
# ---- level 2: the rope scene, the scissors, the small key, the kids room, the friend, the glow ----
n=$(pt_log_count 'scene "GamePlay" loaded')
pt_wait_log_more 'scene "GamePlay" loaded' "$n" 30
sleep 3                      # Next brings no ad; the opening shot plays behind the objective
pt_shot "level-2-objective"
pt_wait_log "position <17.5, 0, 26.5>" 30
pt_heading 180
sleep 0.5
pt_shot "level-2-tied"
pt_face 224; pt_walk 2.6    # to the bedroom dresser by the west wall
pt_shot "level-2-scissors"
pt_key g
pt_wait_log "item Grabbed" 5
sleep 7                      # the rope scene
pt_shot "level-2-free"
pt_face 180; pt_walk 2       # to the bedroom's south wall
pt_face 90; pt_walk 1.1      # along it to the door (x 15.75)
pt_face 180
pt_shot "level-2-bedroom-door"
through_door 1.0             # into the corridor
pt_face 270; pt_walk 3.67    # west to the dining-room door (x 4.75)
pt_face 0
pt_shot "level-2-dining-door"
through_door 1.8
pt_face 90; pt_walk 1.9      # east, to the dresser by the dining room's east wall
pt_face 0; pt_walk 1.0
pt_shot "level-2-small-key"
n=$(pt_log_count "item Grabbed")
pt_key g
pt_wait_log_more "item Grabbed" "$n" 5
sleep 1.5
pt_shot "level-2-key-taken"
pt_face 180; pt_walk 1.5      # back south along the dresser
pt_face 270; pt_walk 1.9      # west to the door's line (x 4.75)
pt_face 180; pt_walk 1.3      # out through the open door into the corridor
pt_face 90
pt_shot "level-2-corridor"
pt_walk 7.3                   # east to the kids room's key door (x 26.75)
pt_face 0
pt_centre_on Door_5           # the kids room's door, by what the look-at ray reports
pt_shot "level-2-key-door"
pt_walk 0.8
sleep 2                       # the key door opens by itself for the small key
pt_shot "level-2-key-door-open"
pt_walk 2.2                   # into the kids room, to the glow
pt_shot "level-2-glow"
pt_wait_log '"LevelCompleted":2' 30
close_ad "level-2-complete"
pt_shot "level-2-escaped"
pt_key Return
sleep 2
pt_key n
}

level_3() {
# ---- level 3: the key in the living room, the dining room's key door, the friend, back to the garage ----
n=$(pt_log_count 'scene "GamePlay" loaded')
pt_wait_log_more 'scene "GamePlay" loaded' "$n" 30
sleep 3
pt_shot "level-3-objective"
pt_wait_log "position <53.5, 0, 2.5>" 30
pt_heading 270
sleep 0.5
pt_shot "level-3-garage"
pt_walk 2.5                   # west along the garage's south side, past the car
pt_face 0; pt_walk 0.92       # north to the garage door's line (z 5.25)
pt_face 270
pt_shot "level-3-garage-door"
through_door 1.83             # into the kitchen (x 40)
pt_face 0; pt_walk 0.83       # north of the kitchen table (z 7.75)
pt_face 270; pt_walk 3.5      # west to the hall door (x 28.25)
pt_shot "level-3-hall-door"
through_door 3.17             # into the hall (x 20)
pt_face 180; pt_walk 0.83     # south to the living-room door's line (z 5.25)
pt_face 270; pt_walk 0.83
pt_shot "level-3-living-door"
through_door 1.17             # into the living room (x 14)
pt_face 0; pt_walk 1.58       # north, clear of the sofa (z 10)
pt_face 270; pt_walk 2        # west to above the low table (x 8)
pt_face 180
pt_shot "level-3-low-table"
pt_walk 0.5
n=$(pt_log_count "item Grabbed")
pt_key g
pt_wait_log_more "item Grabbed" "$n" 5
sleep 1.5
pt_shot "level-3-key-taken"
# Dead reckoning drifts: the living room's north-east corner puts the player back on known ground.
pt_face 90; pt_walk 2         # east (x 14)
pt_face 0; pt_walk 1.2        # into the north wall (z 11.9)
pt_face 90; pt_walk 1         # into the east wall (x 15.65)
pt_face 180; pt_walk 2.22     # south to the living-room door's line (z 5.25)
pt_face 90; pt_walk 1.78      # through the open door into the hall (x 21)
pt_face 0; pt_walk 3          # north through the hall's wide opening into the corridor (z 14.25)
pt_shot "level-3-corridor"
pt_face 270; pt_walk 7.5      # west until the corridor's end wall stops the walk (x 0.85)
pt_face 90; pt_walk 1.3       # back east to the dining room's key door (x 4.75)
pt_face 0
pt_centre_on Door_3           # the dining room's door
pt_shot "level-3-key-door"
pt_walk 0.5
sleep 2                       # the key door opens by itself for the small key
pt_shot "level-3-key-door-open"
pt_walk 1.2                   # into the dining room: the friend follows from here
sleep 2
pt_shot "level-3-friend"
pt_face 180; pt_walk 1.1      # back to the corridor (z 14.25)
pt_face 90; pt_walk 5.75      # east to the hall's opening (x 22)
pt_face 180; pt_walk 5        # south across the hall to the shut main door (z 0.85)
pt_face 0; pt_walk 2.3        # back north to the kitchen door's line (z 7.75)
pt_face 90
pt_shot "level-3-hall-back"
pt_walk 6                     # east through the open kitchen door (x 40)
pt_face 180; pt_walk 0.83     # south to the garage door's line (z 5.25)
pt_face 90; pt_walk 2.33      # through the open garage door (x 47)
pt_face 0; pt_walk 1.25       # north of the car (z 9)
pt_face 90; pt_walk 0.67      # to the glow (x 49)
pt_shot "level-3-garage-glow"
pt_walk 1.3                   # on past it (x 53), so the friend, who keeps a step behind, walks into it too
pt_face 270                   # look back for the friend
sleep 3
pt_shot "level-3-waiting"
pt_wait_log '"LevelCompleted":3' 60
close_ad "level-3-complete"
pt_shot "level-3-escaped"
}

if [ "$PT_FROM" = 1 ]; then
    pt_start
    first_start; level_1; level_2; level_3
else
    pt_start --level "$PT_FROM"
    [ "$PT_FROM" = 2 ] && level_2
    level_3
fi
echo "playtest: levels $PT_FROM to 3 played"
