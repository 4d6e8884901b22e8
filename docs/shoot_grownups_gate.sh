#!/bin/bash
# Takes docs/grownups_gate.png: the main menu's padlock clicked with the mouse (xdotool) in the real
# window under Xvfb, the right product pressed for a moment so the ring shows round it.
#   dotnet build src/App && docs/shoot_grownups_gate.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/grownups_gate.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
echo '{ "consent": 2 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene MainMenu --seed 3 --seconds 3.2 --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
at 1; click 1212 68   # the padlock
# The tiles stand 190 pixels apart round the middle, 40 below it; TILE (1 to 4) is the one pressed.
at 2.2; xdotool mousemove --window "$wid" $((640 + (${TILE:-4} * 2 - 5) * 95)) 400 mousedown 1
wait $game
xdotool mouseup 1 || true
rm -rf "$DATA"
