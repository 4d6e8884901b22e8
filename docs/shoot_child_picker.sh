#!/bin/bash
# Takes docs/child_picker.png: three children (two named) in a fresh data folder, their pictures
# as the game starts with them.
#   dotnet build src/App && docs/shoot_child_picker.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
DATA=$(mktemp -d)
echo '{ "consent": 2, "profiles": 7, "profile_animal": 0, "profile_name:Mia": 1 }' > "$DATA/settings.json"
echo '{ "profile_animal": 4, "profile_name:Leo": 1 }' > "$DATA/settings-2.json"
echo '{ "profile_animal": 2 }' > "$DATA/settings-3.json"
dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene Children --seconds 2 --screenshot "${OUT:-docs/child_picker.png}" --data-dir "$DATA" --mute
rm -rf "$DATA"
