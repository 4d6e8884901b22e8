#!/bin/bash
# Takes docs/pizza_level.png: a pizza level played for its first seconds with the mouse (xdotool) in
# the real window under Xvfb, then the game's own --screenshot of the last frame.
#   dotnet build src/App && docs/shoot_pizza_level.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/pizza_level.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
# A kitchen the child has been shown before: no guiding hand.
echo '{ "consent": 2, "guided_PizzaKitchen": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene PizzaKitchen --seed 11 --seconds 37.7 --pace classic --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
# A tap at a child's quick pace.
tap() { click "$1" "$2"; sleep 0.45; }
dough="64 673"; cheese="159 673"; meat="255 673"; tomato="350 673"; olive="445 673"; mushroom="540 673"; chicken="635 673"; bake="730 673"
sleep 1
tap $dough; tap $cheese; tap $meat; tap $olive; tap $bake          # into oven 3
tap $dough; tap $cheese; tap $tomato; tap $mushroom; tap $bake     # into oven 1
tap 755 486                                                        # the fryer
sleep 3
tap 412 463                                                        # oven 3's pizza onto plate 1
tap $dough; tap $cheese; tap $chicken                              # the next one on the board
wait $game
rm -rf "$DATA"
