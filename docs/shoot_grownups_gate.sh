#!/bin/bash
# Takes docs/grownups_gate.png: the main menu's padlock clicked with the mouse (xdotool) in the real
# window under Xvfb, the right product pressed for a moment so the ring shows round it.
#   dotnet build src/App && xvfb-run -a -s "-screen 0 1280x720x24" docs/shoot_grownups_gate.sh
set -e
cd "$(dirname "$0")/.."
OUT=${OUT:-docs/grownups_gate.png}
DATA=$(mktemp -d)
echo '{ "consent": 2 }' > "$DATA/settings.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene MainMenu --seed 3 --seconds 3.2 --screenshot "$OUT" --data-dir "$DATA" --mute &
game=$!
wid=$(xdotool search --sync --name "Little Diner" | head -1)
for _ in $(seq 200); do grep -qF "first frame drawn" "$DATA/little-diner.log" 2>/dev/null && break; sleep 0.1; done
start=$(date +%s.%N)
at() { local d; d=$(echo "$1 - ($(date +%s.%N) - $start)" | bc); [ "${d:0:1}" = "-" ] || sleep "$d"; }
at 1; xdotool mousemove --window "$wid" 1212 68 mousedown 1 sleep 0.08 mouseup 1   # the padlock
# The tiles stand 190 pixels apart round the middle, 40 below it; TILE (1 to 4) is the one pressed.
at 2.2; xdotool mousemove --window "$wid" $((640 + (${TILE:-4} * 2 - 5) * 95)) 400 mousedown 1
wait $game
xdotool mouseup 1 || true
rm -rf "$DATA"
