#!/usr/bin/env bash
# Installs the releases in out/release as a family would and plays them (as root, as CI runs it):
# the .deb with dpkg, then the Windows installer silently under Wine, clicked from the menu to burger
# level 1, every scene headless, and the uninstaller, which must keep the child's progress.
# Needs: dpkg, xvfb, xdotool, wine64 (Debian's; its loader is /usr/lib/wine/wine64).
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
release=$PWD/out/release
work=$(mktemp -d /tmp/ld-release-check.XXXXXX)
notblank() { dotnet run -c Release --no-build --project tools/Release -- --not-blank "$1"; }
ok() { echo "release check: ok: $*"; }
fail() { echo "release check: FAILED: $*" >&2; exit 1; }
scenes=$(ls assets/scenes/*.json | xargs -n1 basename | sed 's/\.json$//')
# The click route of a first start: the consent's "no", play, the burger kitchen, level 1, the ad's
# close button (design pixels of the 1280 x 720 window; the same as tests/Desktop.Tests/RoadWindowTests.cs).
road='
  click() { xdotool mousemove --window "$wid" $1 $2 mousedown 1 sleep 0.1 mouseup 1; }
  sleep 0.5; click 745 510
  sleep 6; click 640 490
  sleep 1.5; click 240 396
  sleep 1.5; click 296 251
  waitlog "ads: interstitial"
  sleep 0.5; click 1060 110
  waitlog "opening \"Burger\" at level 1"
'

# ---------------- Linux: the .deb ----------------
deb=$release/little-diner_${version}_amd64.deb
dpkg -i "$deb"
[ "$(little-diner --version)" = "Little Diner $version" ] || fail "little-diner --version does not say $version"
ok "installed $deb; little-diner --version says $version"
export HOME=$work/home
mkdir -p "$HOME"
touch "$work/installed"
little-diner --headless --seconds 1
[ -f "$HOME/.local/share/little-diner/little-diner.log" ] || fail "the installed game kept no log in ~/.local/share/little-diner"
xvfb-run -a -s "-screen 0 1280x720x24" little-diner --seconds 3 --mute --screenshot "$work/linux.png" 2>&1 | tee "$work/linux-window.log"
notblank "$work/linux.png"
# The first window of a new user draws from the release's ready-made pictures.
grep -q "first frame drawn .* 0 rasterised" "$work/linux-window.log" || fail "the first start rasterised pictures the release brings ready-made"
[ -z "$(find /opt/little-diner -newer "$work/installed")" ] || fail "the installed game wrote beside itself: $(find /opt/little-diner -newer "$work/installed")"
ok "the installed Linux game ran headless and in a window, wrote into ~/.local/share and ~/.cache only"
dpkg -r little-diner
[ ! -e /opt/little-diner ] && [ ! -e /usr/bin/little-diner ] || fail "dpkg -r left the game behind"
ok "removed with dpkg -r"

# ---------------- Windows: the installer under Wine ----------------
wine=/usr/lib/wine/wine64
[ -x "$wine" ] || wine=$(command -v wine64 || command -v wine || true)
[ -n "$wine" ] || fail "Wine is not installed (apt-get install wine64)"
wineserver="$(dirname "$wine")/wineserver"
export WINEPREFIX=$work/wine WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
# A screen taller than the window, so that Wine keeps the window's full 720 pixels.
exec 3> "$work/display"
Xvfb -displayfd 3 -screen 0 1280x800x24 -nolisten tcp > "$work/xvfb.log" 2>&1 &
xvfb=$!
trap '"$wineserver" -k 2>/dev/null || true; kill $xvfb 2>/dev/null || true' EXIT
for i in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=:$(head -1 "$work/display")

setup=$release/LittleDiner-${version}-windows-x64-setup.exe
"$wine" "$setup" /S
"$wineserver" -w
user_dir=$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Local/Programs 2>/dev/null | grep -v /Public/ | head -1)
user_dir=${user_dir%/AppData/Local/Programs}
installed="$user_dir/AppData/Local/Programs/Little Diner"
game="$installed/LittleDiner.exe"
progress="$user_dir/AppData/Roaming/Little Diner"
[ -f "$game" ] || fail "the installer put no LittleDiner.exe in $installed"
[ -f "$user_dir/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Little Diner.lnk" ] || fail "no Start-menu entry"
[ -f "$user_dir/Desktop/Little Diner.lnk" ] || fail "no desktop shortcut"
"$wine" reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\LittleDiner' /v DisplayVersion | grep -q "$version" \
  || fail "the uninstaller is not registered for this user"
ok "installed per user under Wine: $installed, a Start-menu entry, a desktop shortcut, the uninstaller registered"
touch "$work/wine-installed"

# A first start of the installed game, clicked from the consent panel to burger level 1.
log="$progress/little-diner.log"
rm -f "$log"
"$wine" "$game" --seconds 30 --mute --screenshot 'C:\kitchen.png' &
gamepid=$!
waitlog() { for i in $(seq 300); do grep -qF "$1" "$log" 2>/dev/null && return 0; kill -0 $gamepid || fail "the game stopped before it logged: $1"; sleep 0.1; done; fail "never logged: $1"; }
wid=""
for i in $(seq 600); do wid=$(xdotool search --name "Little Diner" 2>/dev/null | head -1 || true); [ -n "$wid" ] && break; sleep 0.1; done
[ -n "$wid" ] || fail "the installed game opened no window under Wine"
waitlog "first frame drawn"
eval "$road"
wait $gamepid || fail "the installed game under Wine ended with exit code $? (log: $(cat "$log"))"
grep -q "first frame drawn .* 0 rasterised" "$log" || fail "the first start under Wine rasterised pictures the release brings ready-made"
grep -q "clicks shorter than a frame may be missed" "$log" && fail "the window's clicks are not all seen under Wine"
notblank "$WINEPREFIX/drive_c/kitchen.png"
cp "$WINEPREFIX/drive_c/kitchen.png" "$work/kitchen-under-wine.png"
[ -f "$progress/settings.json" ] && grep -q '"consent": 2' "$progress/settings.json" || fail "the consent click was not kept in %APPDATA%\\Little Diner"
[ -d "$user_dir/AppData/Local/Little Diner/Cache" ] || fail "no art cache in %LOCALAPPDATA%\\Little Diner\\Cache"
ok "the installed game under Wine was clicked to burger level 1 and stopped cleanly; progress in %APPDATA%, the cache in %LOCALAPPDATA%"

# Every scene, headless, in a data folder of its own.
for scene in $scenes; do
  "$wine" "$game" --headless --seconds 2 --scene "$scene" --data-dir "C:\\scenes\\$scene" || fail "scene $scene headless under Wine exited with $?"
done
ok "every scene ran headless under Wine and exited 0: $(echo $scenes)"
[ -z "$(find "$installed" -newer "$work/wine-installed")" ] || fail "the game wrote beside itself: $(find "$installed" -newer "$work/wine-installed")"
ok "nothing was written beside the installed game"

# The silent uninstall removes the program and keeps the progress.
"$wine" "$installed/Uninstall Little Diner.exe" /S
"$wineserver" -w
[ ! -e "$game" ] || fail "the uninstaller left LittleDiner.exe"
[ ! -e "$installed" ] || fail "the uninstaller left $installed: $(ls -R "$installed" | head)"
[ ! -e "$user_dir/Desktop/Little Diner.lnk" ] || fail "the uninstaller left the desktop shortcut"
[ ! -e "$user_dir/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Little Diner.lnk" ] || fail "the uninstaller left the Start-menu entry"
grep -q '"consent": 2' "$progress/settings.json" || fail "the uninstaller did not keep the progress"
ok "uninstalled: the program and its shortcuts are gone, the progress is kept"
echo "release check: all passed (pictures in $work)"
