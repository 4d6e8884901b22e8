#!/bin/bash
# Takes docs/pizza_level.png: a pizza level played for its first seconds with the mouse (xdotool) in
# the real window under Xvfb, then the game's own --screenshot of the last frame.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_pizza_level.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/pizza_level.png}
DATA=$(mktemp -d)
# A kitchen the child has been shown before: no guiding hand.
echo '{ "consent": 2, "guided_PizzaKitchen": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene PizzaKitchen --seed 11 --seconds 37.7 --pace classic --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.08 mouseup 1; sleep 0.45; }
dough="64 673"; cheese="159 673"; meat="255 673"; tomato="350 673"; olive="445 673"; mushroom="540 673"; chicken="635 673"; bake="730 673"
sleep 1
click $dough; click $cheese; click $meat; click $olive; click $bake          # into oven 3
click $dough; click $cheese; click $tomato; click $mushroom; click $bake     # into oven 1
click 755 486                                                                # the fryer
sleep 3
click 412 463                                                                # oven 3's pizza onto plate 1
click $dough; click $cheese; click $chicken                                  # the next one on the board
wait $game
rm -rf "$DATA"
