#!/usr/bin/env bash
# Clicks real X events into one or more windowed games at once and counts the presses each game
# took, from its --record tape (a press is a frame whose pointer is held after one that was not),
# with the place of each. Every game gets an Xvfb display of its own; all are clicked at the same
# time, so the machine is as busy as with that many games.
#
#   tools/real-input-clicks.sh [--games N] [--clicks N] [--hold-ms MS] [--gap S] [--stall-ms MS]
#                              [--wheel N] [--window-only] [--display-base D] [--dll PATH] [--keep DIR]
#
# --hold-ms: time between press and release (1 by default); --gap: seconds from one click to the
# next; --stall-ms: every frame of the game stalls that long (the game's test-only stall);
# --wheel N: after the clicks, N wheel notches away from the player (button 4), counted from the
# tape too; --window-only: the game reads its buttons from the window alone (VELMORA_RAW_INPUT=0),
# as where raw events cannot be had. Clicks land on the privacy card's text, where they do nothing else.
# Prints one line per game and exits 0 only when every game counted every click at its place.
set -euo pipefail
cd "$(dirname "$0")/.."

games=1 clicks=100 hold_ms=1 gap=0.25 stall_ms=0 wheel=0 base=90 keep="" raw=1
dll="src/Velmora.Desktop/bin/Release/net10.0/Velmora.dll"
while [ $# -gt 0 ]; do
  case "$1" in
    --games) games=$2; shift 2 ;;
    --clicks) clicks=$2; shift 2 ;;
    --hold-ms) hold_ms=$2; shift 2 ;;
    --gap) gap=$2; shift 2 ;;
    --stall-ms) stall_ms=$2; shift 2 ;;
    --wheel) wheel=$2; shift 2 ;;
    --window-only) raw=0; shift ;;
    --display-base) base=$2; shift 2 ;;
    --dll) dll=$2; shift 2 ;;
    --keep) keep=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
[ -f "$dll" ] || { echo "no game at $dll (dotnet build -c Release src/Velmora.Desktop)" >&2; exit 2; }
command -v xdotool >/dev/null && command -v Xvfb >/dev/null || { echo "needs xdotool and Xvfb" >&2; exit 2; }

work=${keep:-$(mktemp -d)}
mkdir -p "$work"
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; [ -n "$keep" ] || rm -rf "$work"; }
trap cleanup EXIT

hold=$(awk -v m="$hold_ms" 'BEGIN { printf "%.4f", m / 1000 }')
# The game's clock takes at most 0.1 s from a frame, so a stalled game's seconds pass slower than
# the wall's; the run is sized in the game's seconds.
wall=$(awk -v c="$clicks" -v g="$gap" -v h="$hold" -v w="$wheel" 'BEGIN { printf "%d", 8 + c * (g + h + 0.02) + w * 0.12 + 0.5 }')
seconds=$(awk -v s="$wall" -v st="$stall_ms" 'BEGIN { f = st > 0 ? 0.1 / (st / 1000 + 0.02) : 1; if (f > 1) f = 1; printf "%d", s * f + 1 }')

for i in $(seq 1 "$games"); do
  d=$((base + i - 1))
  Xvfb ":$d" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb$i.log" 2>&1 &
  pids+=($!)
done
sleep 1
for i in $(seq 1 "$games"); do
  d=$((base + i - 1))
  env DISPLAY=":$d" VELMORA_TEST_FRAME_STALL_MS="$stall_ms" VELMORA_RAW_INPUT="$raw" \
    dotnet "$dll" --data-dir "$work/data$i" --no-ads --seconds "$seconds" --record "$work/tape$i.txt" >"$work/game$i.log" 2>&1 &
  pids+=($!)
  echo $! >"$work/game$i.pid"
done

click_game() {
  local d=$1 out=$2 k x
  DISPLAY=":$d" timeout 40 xdotool search --sync --onlyvisible --name '^Velmora$' >/dev/null
  sleep 3
  : >"$out"
  for k in $(seq 0 $((clicks - 1))); do
    x=$((300 + (k % 70) * 10))
    DISPLAY=":$d" xdotool mousemove "$x" 330 mousedown 1 sleep "$hold" mouseup 1
    echo "$x,$((720 - 330))" >>"$out"
    sleep "$gap"
  done
  for k in $(seq 1 "$wheel"); do DISPLAY=":$d" xdotool click 4; sleep 0.1; done
}
clickers=()
for i in $(seq 1 "$games"); do click_game $((base + i - 1)) "$work/clicked$i.txt" & clickers+=($!); done
for c in "${clickers[@]}"; do wait "$c" || true; done
for i in $(seq 1 "$games"); do
  while kill -0 "$(cat "$work/game$i.pid")" 2>/dev/null; do sleep 0.5; done
done

all_good=0
for i in $(seq 1 "$games"); do
  tape="$work/tape$i.txt"
  [ -f "$tape" ] || { echo "game $i: no tape ($(tail -1 "$work/game$i.log"))"; all_good=1; continue; }
  # Presses and their places, and the wheel's notches, from the frames of the tape.
  awk '/^f / { split($4, p, ","); h = p[3]; sub(/^p=/, "", p[1]); if (h == "1" && prev != "1") print p[1] "," p[2]; prev = h }' "$tape" >"$work/pressed$i.txt"
  notches=$(awk '/^f / { w = $5; sub(/^w=/, "", w); sum += w } END { printf "%g", sum }' "$tape")
  counted=$(wc -l <"$work/pressed$i.txt")
  same=$(paste -d' ' "$work/clicked$i.txt" "$work/pressed$i.txt" | awk '$1 == $2 { n++ } END { print n + 0 }')
  source=$({ grep -o "Input: mouse buttons read from [^(;]*[^ (;]" "$work/game$i.log" || echo "Input: mouse buttons read from the window"; } | head -1 | sed "s/Input: mouse buttons read from //")
  echo "game $i: $counted presses for $clicks clicks held $hold_ms ms, $same at the place clicked, wheel $notches of $wheel notches (buttons from $source)"
  [ "$counted" -eq "$clicks" ] && [ "$same" -eq "$clicks" ] || all_good=1
done
exit $all_good
