#!/bin/bash
# Takes docs/guide_hand_{burger,fish,donut,pizza}.png: each kitchen on a first visit (a fresh data
# folder), its first order followed for a few taps with the mouse (xdotool) in the real window under
# Xvfb, where the guiding hand pointed, then the game's own --screenshot of the last frame.
#   dotnet build src/App && docs/shoot_guide_hand.sh
set -e
cd "$(dirname "$0")/.."
source tools/xvfb.sh
start_xvfb
source tools/game-window.sh
only=${1:-}  # one picture's name (burger, fish, donut, pizza), or all

# shoot NAME SCENE SECONDS "x y at" ...: opens the scene, clicks each point at its time after the first frame.
shoot() {
  local name=$1 scene=$2 seconds=$3; shift 3
  [ "$only" = "" ] || [ "$only" = "$name" ] || return 0
  local data; data=$(mktemp -d)
  log=$data/little-diner.log
  dotnet src/App/bin/Debug/net10.0/LittleDiner.dll --scene "$scene" --seed 5 --seconds "$seconds" --pace classic \
    --screenshot "docs/guide_hand_$name.png" --data-dir "$data" --mute &
  game=$!
  first_frame
  for step in "$@"; do
    set -- $step
    at "$3"
    click "$1" "$2"
  done
  wait $game
  rm -rf "$data"
}

# The burger kitchen: the drink served, the fries frying, the patty grilled into its bun; the hand shows the tomato.
shoot burger Burger 9.8 "1104 558 5.4" "68 666 5.9" "256 666 6.4" "1118 666 6.9" "68 450 9.1"
# The fish kitchen: the drink served, the steak grilled and soup on its way; the hand shows the steak to take off the grill.
shoot fish FishKitchen 9.4 "1104 558 5.4" "161 666 5.9" "744 666 6.4"
# The donut kitchen: two donuts frying, the first fried; the hand shows it, to go onto a plate.
shoot donut DonutKitchen 9.4 "824 486 5.4" "176 666 5.9" "176 666 6.4"
# The pizza kitchen: the drink served, dough and cheese on the board; the hand shows the next topping.
shoot pizza PizzaKitchen 9.2 "1122 565 7.5" "64 673 8.0" "159 673 8.5"
