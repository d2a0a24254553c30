#!/usr/bin/env bash
# Runs the game and the bare Raylib baseline the same way (same window, same flags, release builds
# with ReadyToRun, rounds interleaved) and prints the ratios docs/PERFORMANCE.md talks about. The
# machine may be shared and noisy: every figure is a ratio within this run, medians over the rounds.
#
#   bench/compare.sh [ROUNDS]        (default 5; needs an X display, or starts Xvfb on a free one)
#
# Also runs the headless allocation sweep (bench/Tapaleta.Benchmarks alloc). Needs python3 for the JSON.
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS="${1:-5}"
WINDOW=1280x720
SCENE=Jirafa
OUT="${TAPALETA_BENCH_OUT:-${TMPDIR:-/tmp}/tapaleta-bench}"
rm -rf "$OUT" && mkdir -p "$OUT/runs"

echo "building (Release, ReadyToRun) into $OUT ..."
dotnet publish src/Desktop -c Release -r linux-x64 --self-contained false -o "$OUT/game" -v quiet -nologo >/dev/null
dotnet publish bench/Baseline -c Release -r linux-x64 --self-contained false -o "$OUT/baseline" -v quiet -nologo >/dev/null
dotnet build bench/Tapaleta.Benchmarks -c Release -v quiet -nologo >/dev/null

XVFB_PID=""
cleanup() { if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 150 199); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1920x1080x24 -nolisten tcp >"$OUT/xvfb.log" 2>&1 &
      XVFB_PID=$!
      export DISPLAY=":$n"
      for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
      break
    fi
  done
fi
echo "display $DISPLAY, window $WINDOW, $ROUNDS rounds"

# The game finds its content from the working directory (the repository root).
game() { "$OUT/game/Tapaleta" --window "$WINDOW" "$@" >/dev/null 2>&1; }
base() { "$OUT/baseline/Baseline" --window "$WINDOW" "$@" >/dev/null 2>&1; }

for r in $(seq "$ROUNDS"); do
  R="$OUT/runs/$r"
  echo "round $r/$ROUNDS"
  # Cold start: process start to the first drawn frame (the intro for the game).
  game --frames 2 --bench-report "$R-game-cold.json"
  base --frames 2 --report "$R-base-cold.json"
  # Steady frame, uncapped, every layer drawn every frame; the baseline draws the game's own quads.
  game --scene "$SCENE" --frames 600 --uncapped --full-redraw --bench-report "$R-game-frame.json"
  base --quads "$R-game-frame.json" --frames 600 --uncapped --report "$R-base-frame.json"
  # Idle at 60 fps: the game as it runs, the baseline copying one still texture.
  game --scene "$SCENE" --frames 600 --bench-report "$R-game-idle.json"
  base --quads "$R-game-frame.json" --static --frames 600 --report "$R-base-idle.json"
done
# Loads, uncapped so a frame is its own work: a picture first shown with warm code (after another
# picture), then shown again (a replay).
game --tour "Rana,$SCENE,Menu,$SCENE" --tour-frames 90 --uncapped --bench-report "$OUT/game-loads.json"
# Every scene in the window: steady allocations per frame.
game --tour all --tour-frames 120 --bench-report "$OUT/game-tour.json"

python3 - "$OUT" "$ROUNDS" "$SCENE" <<'EOF'
import json, statistics, sys
out, rounds, scene = sys.argv[1], int(sys.argv[2]), sys.argv[3]
L = lambda name: json.load(open(f"{out}/{name}"))
def med(xs): return statistics.median(xs)
rs = range(1, rounds + 1)
cold_g = [L(f"runs/{r}-game-cold.json")["startup"]["firstFrameMs"] for r in rs]
cold_b = [L(f"runs/{r}-base-cold.json")["firstFrameMs"] for r in rs]
frame_g = [L(f"runs/{r}-game-frame.json")["medianMs"] for r in rs]
frame_b = [L(f"runs/{r}-base-frame.json")["medianMs"] for r in rs]
idle_g = [L(f"runs/{r}-game-idle.json")["cpuMsPerFrame"] for r in rs]
idle_b = [L(f"runs/{r}-base-idle.json")["cpuMsPerFrame"] for r in rs]
quads = len(L("runs/1-game-frame.json")["quads"])
def line(what, g, b, unit, target):
    ratios = [x / y for x, y in zip(g, b)]
    r = med(ratios)
    print(f"{what:<34} game {med(g):8.2f} {unit}  baseline {med(b):8.2f} {unit}  ratio {r:5.2f} (rounds {min(ratios):.2f}..{max(ratios):.2f})  target <= {target}: {'met' if r <= target else 'MISSED'}")
print()
line(f"steady frame, {scene}, {quads} quads", frame_g, frame_b, "ms", 1.15)
line("idle CPU per frame at 60 fps", idle_g, idle_b, "ms", 1.2)
line("cold start to first frame", cold_g, cold_b, "ms", 2.0)
print(f"{'cold start, game alone':<34} {med(cold_g):8.1f} ms  target < 1000 ms: {'met' if med(cold_g) < 1000 else 'MISSED'}")
st = [L(f"runs/{r}-game-cold.json")["startup"] for r in rs]
print(f"{'  of which':<34} runtime {med([s['mainMs'] for s in st]):.0f} ms, window made {med([s['windowMs'] for s in st]):.0f} ms, content checked {med([s['contentMs'] for s in st]):.0f} ms (both from process start)")
loads = L("game-loads.json")["loads"]
for l in loads:
    if l["scene"] != scene: continue
    kind = "replay" if l["replay"] else "first load (warm)"
    limit = 1000 / 60 if l["replay"] else 50
    ok = l["workMs"] < limit and (not l["replay"] or l["rasterisations"] == 0)
    print(f"{scene + ' ' + kind:<34} {l['workMs']:8.2f} ms work ({l['frameMs']:.2f} ms frame), {l['rasterisations']} rasterisations  target < {limit:.1f} ms{', 0 rasterisations' if l['replay'] else ''}: {'met' if ok else 'MISSED'}")
tour = L("game-tour.json")
worst = max(tour["scenes"], key=lambda s: s["allocatedBytesPerFrame"])
allocating = [s["scene"] for s in tour["scenes"] if s["allocatedBytesPerFrame"] > 0]
print(f"{'window: bytes per steady frame':<34} worst {worst['allocatedBytesPerFrame']:.1f} ({worst['scene']}) over {len(tour['scenes'])} scenes; scenes that allocated: {', '.join(allocating) or 'none'}")
EOF
echo
echo "headless allocation sweep:"
dotnet bench/Tapaleta.Benchmarks/bin/Release/net10.0/Tapaleta.Benchmarks.dll alloc
