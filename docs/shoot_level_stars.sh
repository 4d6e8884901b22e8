#!/bin/bash
# Takes docs/level_stars.png: the burger kitchen's level board with the best stars of the levels
# won so far (3, 2, 1, 3 stars; level 5 open but not yet won), opened with the mouse (xdotool) in
# the real window under Xvfb, then the game's own --screenshot of the last frame.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_level_stars.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/level_stars.png}
DATA=$(mktemp -d)
cat > "$DATA/settings.json" <<'JSON'
{ "consent": 2, "burger_2": 1, "burger_3": 1, "burger_4": 1, "burger_5": 1,
  "burger_1_stars": 3, "burger_2_stars": 2, "burger_3_stars": 1, "burger_4_stars": 3 }
JSON
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene SelectionBurger --seed 1 --seconds ${SECONDS_SHOWN:-4} --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
sleep 1.5
xdotool mousemove --window "$wid" 180 420 mousedown 1 sleep 0.08 mouseup 1   # the burger kitchen
wait $game
rm -rf "$DATA"
