#!/bin/bash
# Takes docs/fish_price_popup.png: a fish level played for its first seconds with the mouse (xdotool)
# in the real window under Xvfb (a fish and a steak grilled onto the plates, chilli on the fish, two
# more on the grills), then grill 3's padlock clicked so its price popup stands open, and the game's
# own --screenshot of the last frame. The kitchen was shown before, so no guiding hand; 500 coins
# held, so the padlock opens its popup (it shakes when the coins are short).
#   dotnet build src/App && docs/shoot_fish_price_popup.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/fish_price_popup.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
echo '{ "consent": 2, "guided_FishKitchen": 1, "coin": 500 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene FishKitchen --seed 3 --seconds ${AT:-11} --pace classic --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
fish="68 666"; steak="161 666"; chilli="353 666"
at 0.5; click $fish
at 1.0; click $steak
at 6.5; click 68 442      # the grilled fish onto a plate
at 7.0; click 176 442     # the steak onto the other
at 7.5; click $chilli
at 8.0; click $fish
at 8.5; click $steak
at 10.0; click 283 446    # grill 3's padlock: its price
wait $game
rm -rf "$DATA"
