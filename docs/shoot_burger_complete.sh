#!/bin/bash
# Takes docs/burger_complete.png, staged: a copy of the game and its assets in which the burger
# kitchen opens with its complete panel shown and two of its three stars filled (the panel of a
# level won with 1.5 to 1.9 times its coin goal), under Xvfb; the game's own --screenshot.
#   dotnet build src/App && docs/shoot_burger_complete.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
OUT=${OUT:-docs/burger_complete.png}
STAGE=$(mktemp -d)
mkdir -p "$STAGE/app"
cp -r src/App/bin/Debug/net10.0/. "$STAGE/app/"
cp -r assets "$STAGE/assets"
python3 - "$STAGE/assets/scenes/shared/CounterKitchen.json" <<'PY'
import json, sys
p = sys.argv[1]
d = json.load(open(p))
def walk(o):
    if isinstance(o, dict):
        if o.get("name") == "LevelComplete": o["scale"] = [1.1, 1.2, 0]
        if o.get("name") in ("Star1", "Star2"): o["scale"] = [1, 1, 1]
        if o.get("name") == "CoinEarnedComplete":
            for c in o["components"]:
                if c.get("type") == "UIText": c["Text"] = "412"
        for v in o.values(): walk(v)
    elif isinstance(o, list):
        for v in o: walk(v)
walk(d)
json.dump(d, open(p, "w"), indent=1)
PY
DATA=$(mktemp -d)
dotnet "$STAGE/app/LittleDiner.dll" --scene Burger --seed 1 --seconds ${SECONDS_SHOWN:-2} --screenshot "$OUT" --data-dir "$DATA" --mute
rm -rf "$STAGE" "$DATA"
