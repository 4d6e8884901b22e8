#!/usr/bin/env bash
# Measures the releases side by side with a bare Raylib-cs window (bench/Bare), in one run:
#   - the size of every file in out/release;
#   - start-up to the first drawn frame, as each program reports it, first start (nothing cached)
#     and warm, alternating game and bare window: the installed Linux game (the .deb; installed
#     here if it is not) against the bare window built the same way (native) and run by dotnet,
#     and the Windows build under Wine against the bare window built the same way (ReadyToRun);
#   - the memory held (resident) after 60 s in each kitchen against the bare window's after 60 s.
# Run by hand (as root for dpkg): bash tools/measure-releases.sh   (RUNS=5 start-ups of each kind)
set -euo pipefail
cd "$(dirname "$0")/.."
source tools/xvfb.sh
runs=${RUNS:-5}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props)
work=$(mktemp -d /tmp/ld-measure.XXXXXX)
wine=/usr/lib/wine/wine64
wineserver=/usr/lib/wine/wineserver

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "== release sizes"
for f in out/release/*; do printf '%-50s %6.1f MB\n' "$(basename "$f")" "$(ratio "$(stat -c %s "$f")" 1048576)"; done

echo "== building the bare window (native for Linux, ReadyToRun for Windows, and the plain build)"
dotnet build bench/Bare -c Release -nologo -v q > "$work/bare-build.log"
dotnet publish bench/Bare -c Release -r linux-x64 -p:PublishAot=true -p:CppCompilerAndLinker=gcc -p:InvariantGlobalization=true -o "$work/bare-native" -nologo -v q >> "$work/bare-build.log"
dotnet publish bench/Bare -c Release -r win-x64 --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:InvariantGlobalization=true -o "$work/bare-win" -nologo -v q >> "$work/bare-build.log"
command -v little-diner > /dev/null || dpkg -i "out/release/little-diner_${version}_amd64.deb" > /dev/null

# A screen taller than the window, so that Wine keeps the window's full 720 pixels.
start_xvfb 1280x800
trap 'WINEPREFIX=$work/wine "$wineserver" -k 2> /dev/null || true; stop_xvfb' EXIT
ms() { grep -o 'first frame drawn [0-9]*' | grep -o '[0-9]*$' | head -1; }
median() { sort -n | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }

echo "== start-up on Linux (ms to the first frame; first start: a new data folder; warm: the same again)"
: > "$work/lin-first.ms"; : > "$work/lin-warm.ms"; : > "$work/bare-native.ms"; : > "$work/bare-dotnet.ms"
for i in $(seq "$runs"); do
  d="$work/lin-data-$i"
  little-diner --scene Splash --seconds 0 --mute --data-dir "$d" 2>&1 | ms >> "$work/lin-first.ms"
  "$work/bare-native/BareWindow" 2>&1 | ms >> "$work/bare-native.ms"
  little-diner --scene Splash --seconds 0 --mute --data-dir "$d" 2>&1 | ms >> "$work/lin-warm.ms"
  dotnet bench/Bare/bin/Release/net10.0/BareWindow.dll 2>&1 | ms >> "$work/bare-dotnet.ms"
done
lf=$(median < "$work/lin-first.ms"); lw=$(median < "$work/lin-warm.ms"); bn=$(median < "$work/bare-native.ms"); bd=$(median < "$work/bare-dotnet.ms")
echo "installed game: first start $lf ms, warm $lw ms; bare window native $bn ms, by dotnet $bd ms (medians of $runs)"
echo "ratios against the native bare window: first $(ratio $lf $bn), warm $(ratio $lw $bn); against the dotnet one: first $(ratio $lf $bd), warm $(ratio $lw $bd)"

echo "== start-up under Wine (the Windows build, ReadyToRun)"
export WINEPREFIX=$work/wine WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
"$wine" wineboot --init > /dev/null 2>&1; "$wineserver" -w
game=out/build/win-x64/LittleDiner.exe
: > "$work/win-first.ms"; : > "$work/win-warm.ms"; : > "$work/bare-win.ms"
for i in $(seq "$runs"); do
  # Wine's own processes keep a pipe open after the program ends: each run writes to a file.
  "$wine" "$game" --scene Splash --seconds 0 --mute --data-dir "C:\\m$i" > "$work/w.log" 2>&1; ms < "$work/w.log" >> "$work/win-first.ms"
  "$wine" "$work/bare-win/BareWindow.exe" > "$work/w.log" 2>&1; ms < "$work/w.log" >> "$work/bare-win.ms"
  "$wine" "$game" --scene Splash --seconds 0 --mute --data-dir "C:\\m$i" > "$work/w.log" 2>&1; ms < "$work/w.log" >> "$work/win-warm.ms"
done
wf=$(median < "$work/win-first.ms"); ww=$(median < "$work/win-warm.ms"); bw=$(median < "$work/bare-win.ms")
echo "Windows build under Wine: first start $wf ms, warm $ww ms; bare window $bw ms (medians of $runs)"
echo "ratios: first $(ratio $wf $bw), warm $(ratio $ww $bw)"
"$wineserver" -k || true

echo "== memory after 60 s (resident, MB): each kitchen in the installed Linux game, and the bare window"
# A kitchen's first visit (a new data folder: its pictures rasterised from the art) and a later one
# (the same folder again: its pictures read from the cache, as on every visit after the first).
rss() { awk '/VmRSS/ {print int($2 / 1024)}' "/proc/$1/status"; }
"$work/bare-native/BareWindow" 60 2> "$work/bare-60.log" &
pid=$!; sleep 58; bare=$(rss $pid); wait $pid
echo "bare window (native): $bare MB"
for scene in Burger FishKitchen DonutKitchen PizzaKitchen; do
  for visit in first later; do
    little-diner --scene "$scene" --seconds 62 --mute --data-dir "$work/mem-$scene" > /dev/null 2>&1 &
    pid=$!; sleep 60; used=$(rss $pid); wait $pid
    echo "$scene, $visit visit: $used MB ($(ratio $used $bare)x the bare window)"
  done
done
