#!/bin/bash
# Takes docs/level_stars.png: the burger kitchen's level board with the best stars of the levels
# won so far (3, 2, 1, 3 stars; level 5 open but not yet won), opened with the mouse (xdotool) in
# the real window under Xvfb, then the game's own --screenshot of the last frame.
#   dotnet build src/App && docs/shoot_level_stars.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/level_stars.png}
DATA=$(mktemp -d)
log=$DATA/little-diner.log
cat > "$DATA/settings.json" <<'JSON'
{ "consent": 2, "burger_2": 1, "burger_3": 1, "burger_4": 1, "burger_5": 1,
  "burger_1_stars": 3, "burger_2_stars": 2, "burger_3_stars": 1, "burger_4_stars": 3 }
JSON
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene SelectionBurger --seed 1 --seconds 60 --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
first_frame
click 180 420   # the burger kitchen
waitlog "the level board is open"
end_game
wait $game
rm -rf "$DATA"
