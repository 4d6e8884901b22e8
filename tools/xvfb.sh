#!/usr/bin/env bash
# A virtual screen of one script's own, in place of xvfb-run (which, on a loaded machine, can
# report a clean-up problem as the exit code of what it ran, and leave its server behind).
# The server takes a free display itself (-displayfd), lets in only the holders of its cookie,
# and stops when the script that started it ends.
#   source tools/xvfb.sh; start_xvfb [WIDTHxHEIGHT]   sets DISPLAY and XAUTHORITY (default 1280x720)
#   tools/xvfb.sh [-s WIDTHxHEIGHT] COMMAND ARGS...    runs COMMAND in one, with COMMAND's exit code
# A script with more to clean up on exit calls stop_xvfb from its own EXIT trap.

start_xvfb() {
  local size=${1:-1280x720} cookie i
  command -v Xvfb > /dev/null && command -v xauth > /dev/null \
    || { echo "Xvfb and xauth are not installed (apt-get install xvfb xauth)" >&2; return 1; }
  _xvfb_dir=$(mktemp -d /tmp/ld-xvfb.XXXXXX)
  export XAUTHORITY=$_xvfb_dir/Xauthority
  cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
  # The server reads every cookie in the file, whatever display it names: its number is not known yet.
  xauth -q add :0 . "$cookie" 2> /dev/null
  Xvfb -displayfd 3 -auth "$XAUTHORITY" -screen 0 "${size}x24" -nolisten tcp 3> "$_xvfb_dir/display" > "$_xvfb_dir/xvfb.log" 2>&1 &
  _xvfb_pid=$!
  trap stop_xvfb EXIT
  trap 'exit 129' HUP; trap 'exit 130' INT; trap 'exit 143' TERM
  # It writes its display number once it takes connections; generous, as a loaded machine is slow to start one.
  for ((i = 0; i < 600; i++)); do
    [ -s "$_xvfb_dir/display" ] && break
    kill -0 $_xvfb_pid 2> /dev/null || break
    sleep 0.1
  done
  [ -s "$_xvfb_dir/display" ] || { echo "Xvfb did not start: $(cat "$_xvfb_dir/xvfb.log")" >&2; return 1; }
  export DISPLAY=:$(head -1 "$_xvfb_dir/display")
  xauth -q add "$DISPLAY" . "$cookie"
}

stop_xvfb() {
  [ -n "${_xvfb_pid:-}" ] || return 0
  # TERM: the server removes its lock file and socket on its way out.
  kill $_xvfb_pid 2> /dev/null || true
  wait $_xvfb_pid 2> /dev/null || true
  rm -rf "$_xvfb_dir"
  _xvfb_pid=
}

if [ "${BASH_SOURCE[0]}" = "$0" ]; then
  set -eu
  size=1280x720
  if [ "${1:-}" = -s ]; then size=$2; shift 2; fi
  [ $# -gt 0 ] || { echo "usage: tools/xvfb.sh [-s WIDTHxHEIGHT] COMMAND ARGS..." >&2; exit 2; }
  start_xvfb "$size"
  "$@"
fi
