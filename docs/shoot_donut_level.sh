#!/bin/bash
# Takes docs/donut_level.png: half a minute of a donut level played with the mouse (xdotool)
# in the real window under Xvfb, then the game's own --screenshot of the last frame.
#   dotnet build src/App && docs/shoot_donut_level.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/donut_level.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
# A kitchen the child has been shown before: no guiding hand.
echo '{ "consent": 2, "guided_DonutKitchen": 1 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene DonutKitchen --seed 3 --seconds 30.5 --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
donut="176 666"; chocolate="353 666"; pink="449 666"; sprinkles="544 666"; coconut="640 666"; bin="1212 666"
at 0.5; click $donut
at 1.0; click $donut
at 4.6; click 68 442     # the fried donuts onto the plates
at 5.1; click 176 442
at 5.6; click $chocolate
at 6.1; click $pink
at 6.6; click $sprinkles
at 7.1; click $sprinkles
at 7.6; click $coconut
at 26.8; click $bin       # throw the first juice away: the machine makes another
at 27.2; click 823 486
at 27.6; click $bin
at 28.8; click $donut     # a donut in the oil under its clock
wait $game
rm -rf "$DATA"
