#!/bin/bash
# Takes docs/kitchen_shop_bought.png: the kitchen shop with 2500 coins, the donut kitchen's price
# tag clicked with the mouse (xdotool) in the real window under Xvfb; the game's own --screenshot
# keeps the frame just after the purchase, the picture open and the sparkles over it.
#   dotnet build src/App && docs/shoot_kitchen_shop_bought.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/kitchen_shop_bought.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
echo '{ "coin": 2500, "consent": 0 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene ManageKitchen --seed 1 --seconds ${SECONDS_SHOWN:-3} --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
at ${CLICK_AT:-2.4}; click 640 572   # the donut kitchen's price tag (2000)
wait $game
rm -rf "$DATA"
