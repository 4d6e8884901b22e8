#!/bin/bash
# Takes docs/kitchen_shop_bought.png: the kitchen shop with 2500 coins, the donut kitchen's price
# tag clicked with the mouse (xdotool) in the real window under Xvfb; the game's own --screenshot
# keeps the frame just after the purchase, the picture open and the sparkles over it.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_kitchen_shop_bought.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/kitchen_shop_bought.png}
DATA=$(mktemp -d)
echo '{ "coin": 2500, "consent": 0 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene ManageKitchen --seed 1 --seconds ${SECONDS_SHOWN:-3} --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
start=$(date +%s.%N)
# Waits until that many seconds after the first frame.
at() { local d; d=$(echo "$1 - ($(date +%s.%N) - $start)" | bc); [ "${d:0:1}" = "-" ] || sleep "$d"; }
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.08 mouseup 1; }
at ${CLICK_AT:-2.4}; click 640 572   # the donut kitchen's price tag (2000)
wait $game
rm -rf "$DATA"
