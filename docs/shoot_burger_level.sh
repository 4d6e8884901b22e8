#!/bin/bash
# Takes docs/burger_level.png: a burger level played for its first seconds with the mouse (xdotool)
# in the real window under Xvfb (a customer's chicken and drink served, a burger and a hotdog on the
# plates, fries in the tray, a second customer walking in past the counters), then the game's own
# --screenshot of the last frame.
#   dotnet build src/App && docs/shoot_burger_level.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/burger_level.png}
AT=${AT:-27.5}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
# A kitchen the child has been shown before: no guiding hand.
echo '{ "consent": 2, "guided_Burger": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene Burger --seed 3 --seconds "$AT" --pace classic --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
patty="68 666"; chicken="160 666"; bun="256 666"; tomato="352 666"; sausage="735 666"; hotdogbun="830 666"; ketchup="926 666"; fries="1118 666"
at 0.5; click $bun
at 1.0; click $patty
at 1.5; click $chicken
at 5.5; click 68 442      # the patty into its bun
at 6.0; click 176 442     # the chicken onto the free plate
at 6.6; click 506 458     # served, with the drink
at 7.2; click 1104 548
at 8.0; click $tomato
at 8.5; click $hotdogbun
at 9.0; click $sausage
at 9.5; click $fries
at 13.0; click 68 442     # the sausage into its bun
at 13.5; click $ketchup
wait $game
rm -rf "$DATA"
