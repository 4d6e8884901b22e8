#!/bin/bash
# Takes docs/new_item_arrow.png: burger level 3 on the Relaxed pace, chosen on the level board with
# the mouse (xdotool) in the real window under Xvfb; the first order shows the level's new item
# (the cheeseburger) with its arrow, and the game's own --screenshot keeps that frame.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_new_item_arrow.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/new_item_arrow.png}
DATA=$(mktemp -d)
echo '{ "burger_1": 1, "burger_2": 1, "burger_3": 1, "consent": 0, "guided_Burger": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene SelectionBurger --seed 1 --seconds 14 --pace relaxed --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
start=$(date +%s.%N)
# Waits until that many seconds after the first frame.
at() { local d; d=$(echo "$1 - ($(date +%s.%N) - $start)" | bc); [ "${d:0:1}" = "-" ] || sleep "$d"; }
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.08 mouseup 1; }
at 0.5; click 240 400   # the burger kitchen: its level board
at 2.0; click 530 248   # level 3
wait $game
rm -rf "$DATA"
