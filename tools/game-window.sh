# Steps on the game's window for the picture scripts, the release check and the window tests
# (sourced by bash, in a screen of tools/xvfb.sh). Every wait is for something the game does, with
# a generous limit that fails clearly: a loaded machine makes them slower, never wrong.
# They read $game (the game's process id: a wait gives up when it ends) and $log (its log file).
#   wait_until WHAT COMMAND...   until COMMAND succeeds (WHAT names it when it never does)
#   find_window                  sets wid to the game's window once it is there
#   waitlog TEXT                 until the log has a line holding TEXT
#   click X Y                    a press and release at (X, Y) of the window
#   end_game                     asks the game to end now (TERM): it saves its --screenshot and stops
#   first_frame                  find_window, then until the first frame is drawn; at counts from then
#   at SECONDS                   until that many seconds (by the clock) after the first frame: a picture's choreography
#   road [STOP]                  a first start clicked from the consent panel along the road
wait_limit=${WAIT_LIMIT:-120}

wait_until() {
  local what=$1 i
  shift
  for ((i = 0; i < wait_limit * 10; i++)); do
    "$@" 2> /dev/null && return 0
    if [ -n "${game:-}" ] && ! kill -0 "$game" 2> /dev/null; then
      echo "the game ended before $what" >&2
      return 1
    fi
    sleep 0.1
  done
  echo "gave up after $wait_limit s waiting for $what" >&2
  return 1
}

_window_is_there() { wid=$(xdotool search --name "Little Diner" | head -1); [ -n "$wid" ]; }
find_window() { wait_until "its window" _window_is_there; }

waitlog() { wait_until "the log line \"$1\"" grep -qF -- "$1" "$log"; }

click() { xdotool mousemove --window "$wid" "$1" "$2" mousedown 1 sleep 0.1 mouseup 1; }

end_game() { kill -TERM "$game"; }

first_frame() {
  find_window
  waitlog "first frame drawn"
  _first_frame=$(date +%s.%N)
}
at() { sleep "$(awk -v t="$1" -v s="$_first_frame" -v now="$(date +%s.%N)" 'BEGIN { d = t - (now - s); print (d > 0 ? d : 0) }')"; }

# road [STOP]: a first start clicked along the road to STOP: menu, kitchens, levels (the burger
# kitchen's board), loading (burger level 1 chosen) or the default, kitchen (burger level 1 opened).
# Design pixels of the 1280 x 720 window.
road() {
  local stop=${1:-kitchen}
  waitlog "first frame drawn"
  click 745 510                              # the consent's "no"
  waitlog 'scene "MainMenu" drawn'
  [ "$stop" != menu ] || return 0
  click 640 490                              # play
  waitlog 'scene "SelectionBurger" drawn'
  [ "$stop" != kitchens ] || return 0
  click 240 396                              # the burger kitchen
  waitlog "the level board is open"
  [ "$stop" != levels ] || return 0
  click 296 251                              # level 1
  waitlog 'scene "BurgerLoading" drawn'
  [ "$stop" != loading ] || return 0
  waitlog "ads: interstitial"
  click 1060 110                             # the close button of the loading screen's interstitial
  waitlog 'opening "Burger" at level 1'
  waitlog 'scene "Burger" drawn'
}
