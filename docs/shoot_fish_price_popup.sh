#!/bin/bash
# Takes docs/fish_price_popup.png: a fish level played for its first seconds with the mouse (xdotool)
# in the real window under Xvfb (a fish and a steak grilled onto the plates, chilli on the fish, two
# more on the grills), then grill 3's padlock clicked so its price popup stands open, and the game's
# own --screenshot of the last frame. The kitchen was shown before, so no guiding hand; 500 coins
# held, so the padlock opens its popup (it shakes when the coins are short).
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_fish_price_popup.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/fish_price_popup.png}
DATA=$(mktemp -d)
echo '{ "consent": 2, "guided_FishKitchen": 1, "coin": 500 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene FishKitchen --seed 3 --seconds ${AT:-11} --pace classic --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
start=$(date +%s.%N)
# Waits until that many seconds after the first frame.
at() { local d; d=$(echo "$1 - ($(date +%s.%N) - $start)" | bc); [ "${d:0:1}" = "-" ] || sleep "$d"; }
click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.08 mouseup 1; }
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
