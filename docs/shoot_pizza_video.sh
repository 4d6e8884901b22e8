#!/bin/bash
# Takes docs/pizza_video.png: the road from the menu into pizza level 1 (the pizza kitchen freed
# by burger level 20), where the video badge over oven 2 is touched; the game stops while the
# rewarded video counts down.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_pizza_video.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/pizza_video.png}
DATA=$(mktemp -d)
echo '{ "consent": 2, "burger_20": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --seed 4 --seconds ${SECONDS_TO_STOP:-23} --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
waitlog() { for _ in $(seq 300); do grep -qF "$1" "$DATA/little-diner.log" 2>/dev/null && return 0; kill -0 $game || return 1; sleep 0.1; done; echo "never logged: $1"; return 1; }
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.1 mouseup 1; }
waitlog "first frame drawn"
sleep 6; click 640 490      # play
sleep 1.5; click 1040 396   # the pizza kitchen
sleep 1.5; click 296 251    # level 1
waitlog 'opening "PizzaKitchen"'
sleep 3; click 258 450      # the video badge over oven 2
wait $game
rm -rf "$DATA"
