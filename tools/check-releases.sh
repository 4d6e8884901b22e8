#!/usr/bin/env bash
# Installs the releases in out/release as a family would and plays them (as root, as CI runs it):
# the .deb with dpkg, then the Windows installer silently under Wine, clicked from the menu to burger
# level 1, every scene headless, and the uninstaller, which must keep the child's progress.
# Needs: dpkg, xvfb, xauth, xdotool, wine64 (Debian's; its loader is /usr/lib/wine/wine64).
set -Eeuo pipefail
cd "$(dirname "$0")/.."
source tools/xvfb.sh
source tools/game-window.sh

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
release=$PWD/out/release
work=$(mktemp -d /tmp/ld-release-check.XXXXXX)
notblank() { dotnet run -c Release --no-build --project tools/Release -- --not-blank "$1"; }
ok() { echo "release check: ok: $*"; }
fail() { echo "release check: FAILED: $*" >&2; exit 1; }
trap 'echo "release check: FAILED at line $LINENO: $BASH_COMMAND" >&2' ERR
scenes=$(ls assets/scenes/*.json | xargs -n1 basename | sed 's/\.json$//')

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
# A screen taller than the window, so that Wine (below) keeps the window's full 720 pixels.
start_xvfb 1280x800
little-diner --seconds 3 --mute --screenshot "$work/linux.png" 2>&1 | tee "$work/linux-window.log" || fail "the installed game's window run ended with exit code $?"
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
trap '"$wineserver" -k 2> /dev/null || true; stop_xvfb' EXIT

setup=$release/LittleDiner-${version}-windows-x64-setup.exe
"$wine" "$setup" /S
"$wineserver" -w
user_dir=$(ls -d "$WINEPREFIX"/drive_c/users/*/AppData/Local/Programs 2>/dev/null | grep -v /Public/ | head -1)
user_dir=${user_dir%/AppData/Local/Programs}
installed="$user_dir/AppData/Local/Programs/Little Diner"
exe="$installed/LittleDiner.exe"
progress="$user_dir/AppData/Roaming/Little Diner"
[ -f "$exe" ] || fail "the installer put no LittleDiner.exe in $installed"
[ -f "$user_dir/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Little Diner.lnk" ] || fail "no Start-menu entry"
[ -f "$user_dir/Desktop/Little Diner.lnk" ] || fail "no desktop shortcut"
"$wine" reg query 'HKCU\Software\Microsoft\Windows\CurrentVersion\Uninstall\LittleDiner' /v DisplayVersion | grep -q "$version" \
  || fail "the uninstaller is not registered for this user"
ok "installed per user under Wine: $installed, a Start-menu entry, a desktop shortcut, the uninstaller registered"
touch "$work/wine-installed"

# A first start of the installed game, clicked from the consent panel to burger level 1.
log="$progress/little-diner.log"
rm -f "$log"
# Its own time ends the run (a TERM would end Wine, not the game in it): ample for the road.
"$wine" "$exe" --seconds 30 --mute --screenshot 'C:\kitchen.png' &
game=$!
find_window
road
wait $game || fail "the installed game under Wine ended with exit code $? (log: $(cat "$log"))"
grep -q "first frame drawn .* 0 rasterised" "$log" || fail "the first start under Wine rasterised pictures the release brings ready-made"
grep -q "clicks shorter than a frame may be missed" "$log" && fail "the window's clicks are not all seen under Wine"
notblank "$WINEPREFIX/drive_c/kitchen.png"
cp "$WINEPREFIX/drive_c/kitchen.png" "$work/kitchen-under-wine.png"
[ -f "$progress/settings.json" ] && grep -q '"consent": 2' "$progress/settings.json" || fail "the consent click was not kept in %APPDATA%\\Little Diner"
[ -d "$user_dir/AppData/Local/Little Diner/Cache" ] || fail "no art cache in %LOCALAPPDATA%\\Little Diner\\Cache"
ok "the installed game under Wine was clicked to burger level 1 and stopped cleanly; progress in %APPDATA%, the cache in %LOCALAPPDATA%"

# Every scene, headless, in a data folder of its own.
for scene in $scenes; do
  "$wine" "$exe" --headless --seconds 2 --scene "$scene" --data-dir "C:\\scenes\\$scene" || fail "scene $scene headless under Wine exited with $?"
done
ok "every scene ran headless under Wine and exited 0: $(echo $scenes)"
[ -z "$(find "$installed" -newer "$work/wine-installed")" ] || fail "the game wrote beside itself: $(find "$installed" -newer "$work/wine-installed")"
ok "nothing was written beside the installed game"

# The silent uninstall removes the program and keeps the progress.
"$wine" "$installed/Uninstall Little Diner.exe" /S
"$wineserver" -w
[ ! -e "$exe" ] || fail "the uninstaller left LittleDiner.exe"
[ ! -e "$installed" ] || fail "the uninstaller left $installed: $(ls -R "$installed" | head)"
[ ! -e "$user_dir/Desktop/Little Diner.lnk" ] || fail "the uninstaller left the desktop shortcut"
[ ! -e "$user_dir/AppData/Roaming/Microsoft/Windows/Start Menu/Programs/Little Diner.lnk" ] || fail "the uninstaller left the Start-menu entry"
grep -q '"consent": 2' "$progress/settings.json" || fail "the uninstaller did not keep the progress"
ok "uninstalled: the program and its shortcuts are gone, the progress is kept"
echo "release check: all passed (pictures in $work)"
