#!/usr/bin/env bash
# The Windows build's first drawn frame under Wine beside an empty Raylib window built the same way
# (win-x64, self-contained, ReadyToRun, trimmed) and run the same way (one Wine prefix, one virtual
# display, the same environment), in turns: game, empty, game, empty ... Each program says on its console
# how long after its start its first frame was drawn; the launch to that line is timed from outside too.
# Usage: bash bench/WineFirstFrame/run.sh [RUNS]   (default 7 counted runs each, after one warm-up each)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs=${1:-7}
for tool in wine xvfb-run; do command -v "$tool" >/dev/null || { echo "$tool is not installed" >&2; exit 2; }; done
work=$(mktemp -d)
# As the Windows build's test runs it, with the runtime's defaults.
export WINEPREFIX=$work/prefix WINEDEBUG=-all WINEDLLOVERRIDES=winemenubuilder.exe=d PULSE_SERVER=none
unset SHRINE_DATA_DIR
cleanup() { wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"; }
trap cleanup EXIT

bash tools/package-windows.sh >/dev/null
game=artifacts/windows/ShrineOfWealth/ShrineApp.exe
dotnet publish bench/EmptyWindow -c Release -r win-x64 --self-contained -p:PublishAot=false -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
  -p:PublishTrimmed=true -p:EventSourceSupport=false -p:DebugType=none -o "$work/empty" --nologo -v quiet
empty=$work/empty/EmptyWindow.exe

# One display and one Wine server for every run, kept up between runs so that neither side pays their start.
cat > "$work/turns.sh" <<'TURNS'
set -euo pipefail
mkdir -p "$WINEPREFIX"
wineserver -p
wine wineboot -i >/dev/null 2>&1
one() { # name, program, args...: prints "name in-process outside"
  local name=$1; shift
  local start line
  start=$(date +%s.%N)
  # The moment the line arrives is taken as it is read, not when the program has ended.
  line=$(wine "$@" 2>&1 | awk '/First frame drawn/ && !seen { seen = 1; "date +%s.%N" | getline at; print at, $0 }')
  [ -n "$line" ] || { echo "$name drew no frame" >&2; exit 1; }
  set -- $line
  echo "$name $(echo "$line" | grep -Eo 'drawn [0-9]+\.[0-9]+' | cut -d' ' -f2) $(awk -v a="$start" -v b="$1" 'BEGIN {printf "%.3f", b - a}')"
}
for i in $(seq 0 "$RUNS"); do
  rm -rf "$WINEPREFIX/drive_c/users/$USER/AppData/Local/ShrineOfWealth"
  g=$(one game "$GAME" --frames 1)
  e=$(one empty "$EMPTY" --frames 1)
  [ "$i" = 0 ] && continue  # the warm-up fills the disk cache
  echo "$g"; echo "$e"
done
TURNS
USER=${USER:-$(id -un)} RUNS=$runs GAME=$game EMPTY=$empty xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/turns.sh" > "$work/times"

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
for col in 2 3; do
  g=$(awk -v c=$col '$1=="game" {print $c}' "$work/times" | median)
  e=$(awk -v c=$col '$1=="empty" {print $c}' "$work/times" | median)
  what=$([ $col = 2 ] && echo "first frame, as the program counts from its own start" || echo "launch to the first frame's line, timed from outside")
  printf '%s (median of %s runs each): game %.3f s, empty window %.3f s, ratio %.2f\n' "$what" "$runs" "$g" "$e" "$(awk -v a="$g" -v b="$e" 'BEGIN {print a / b}')"
done
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
