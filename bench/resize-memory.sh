#!/usr/bin/env bash
# Resizes the game's window through 200..3000 px wide four times and prints the resident memory
# (RSS) before, at the widest and at the end back at 1280x720. Needs xdotool and an X display
# (starts a private Xvfb when DISPLAY is unset).
#
#   bench/resize-memory.sh [PROGRAM] [SCENE]     (default: the Release build, Jirafa)
set -euo pipefail
cd "$(dirname "$0")/.."
GAME="${1:-src/Desktop/bin/Release/net10.0/Tapaleta}"
SCENE="${2:-Jirafa}"
WORK="$(mktemp -d)"
XVFB_PID="" GAME_PID=""
cleanup() {
  if [ -n "$GAME_PID" ]; then kill "$GAME_PID" 2>/dev/null || true; fi
  if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi
  rm -rf "$WORK"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  exec 3>"$WORK/display"
  Xvfb -displayfd 3 -screen 0 3200x1800x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 50); do [ -s "$WORK/display" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$WORK/display")"
fi
rss() { awk '/VmRSS/ {print int($2/1024)}' "/proc/$GAME_PID/status"; }
hwm() { awk '/VmHWM/ {print int($2/1024)}' "/proc/$GAME_PID/status"; }
"$GAME" --scene "$SCENE" --window 1280x720 --quit-file "$WORK/quit" >/dev/null 2>&1 &
GAME_PID=$!
for _ in $(seq 100); do
  WIN="$(xdotool search --name '^Tapaleta$' 2>/dev/null | head -1 || true)"
  [ -n "$WIN" ] && break; sleep 0.1
done
sleep 2
echo "start (1280x720): $(rss) MB"
for round in 1 2 3 4; do
  for w in 200 600 1000 1400 1800 2200 2600 3000; do
    xdotool windowsize "$WIN" "$w" $((w * 9 / 16)); sleep 0.4
  done
  echo "round $round at 3000 px: $(rss) MB"
done
xdotool windowsize "$WIN" 1280 720; sleep 2
echo "back at 1280x720: $(rss) MB (peak $(hwm) MB)"
touch "$WORK/quit"; wait "$GAME_PID" || true; GAME_PID=""
