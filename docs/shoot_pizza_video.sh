#!/bin/bash
# Takes docs/pizza_video.png: the road from the menu into pizza level 1 (the pizza kitchen freed
# by burger level 20), where the video badge over oven 2 is touched; the game stops while the
# rewarded video counts down.
#   dotnet build src/App && docs/shoot_pizza_video.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/pizza_video.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
echo '{ "consent": 2, "burger_20": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --seed 4 --seconds 120 --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
waitlog 'scene "MainMenu" drawn'
click 640 490                             # play
waitlog 'scene "SelectionBurger" drawn'
click 1040 396                            # the pizza kitchen
waitlog "the level board is open"
click 296 251                             # level 1
waitlog 'scene "PizzaKitchen" drawn'
click 258 450                             # the video badge over oven 2
waitlog "ads: rewarded video"
end_game
wait $game
rm -rf "$DATA"
