#!/bin/bash
# Takes docs/new_item_arrow.png: burger level 3 on the Relaxed pace, chosen on the level board with
# the mouse (xdotool) in the real window under Xvfb; the first order shows the level's new item
# (the cheeseburger) with its arrow, and the game's own --screenshot keeps that frame.
#   dotnet build src/App && docs/shoot_new_item_arrow.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/new_item_arrow.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
echo '{ "burger_1": 1, "burger_2": 1, "burger_3": 1, "consent": 0, "guided_Burger": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene SelectionBurger --seed 1 --seconds 14 --pace relaxed --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
click 240 400   # the burger kitchen: its level board
waitlog "the level board is open"
click 530 248   # level 3
wait $game
rm -rf "$DATA"
