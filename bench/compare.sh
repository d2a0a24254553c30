#!/usr/bin/env bash
# Runs the game as it is installed (the Linux tarball, through its launcher) and the bare Raylib
# baseline (a ReadyToRun release build) the same way (same window, rounds interleaved) and prints the
# ratios docs/PERFORMANCE.md talks about. The machine
# may be shared and noisy: every figure is a ratio within this run, medians over the rounds.
#
#   bench/compare.sh [ROUNDS]        (default 5; needs an X display, or starts a private Xvfb)
#
# Also runs the headless allocation sweep (bench/Tapaleta.Benchmarks alloc). Needs python3 for the JSON.
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/window-runs.sh
bench_settings "${1:-}" tapaleta-bench

echo "building the game as it is installed (./package.sh linux-x64: compiled to native code) and the baseline into $OUT ..."
./package.sh linux-x64 >/dev/null
mkdir -p "$OUT/game"
tar -C "$OUT/game" -xzf dist/tapaleta-*-linux-x64.tar.gz
# Through the tarball's own launcher, as a family starts it.
GAME=$(echo "$OUT"/game/tapaleta-*-linux-x64/tapaleta)
# A publish keeps what it compiled for other switches: the baseline starts clean too.
rm -rf bench/Baseline/obj/Release/net10.0/linux-x64
dotnet publish bench/Baseline -c Release -r linux-x64 --self-contained false -o "$OUT/baseline" -v quiet -nologo >/dev/null
dotnet build bench/Tapaleta.Benchmarks -c Release -v quiet -nologo >/dev/null

bench_display "$OUT"
echo "display $DISPLAY, window $WINDOW, $ROUNDS rounds"

# The installed game reads the content it came with.
game() { run "$GAME" --window "$WINDOW" "$@"; }
base() { run "$OUT/baseline/Baseline" --window "$WINDOW" "$@"; }

for r in $(seq "$ROUNDS"); do
  R="$OUT/runs/$r"
  echo "round $r/$ROUNDS"
  # Cold start: process start to the first frame on the screen (the intro for the game); the bare
  # window only opens and presents; the second baseline also uploads the game's Jirafa textures first.
  game --frames 2 --bench-report "$R-game-cold.json"
  base --bare --frames 2 --report "$R-bare-cold.json"
  base --quads "$NAIVE" --frames 2 --report "$R-base-cold.json"
  # Steady frame, uncapped, built in full every frame (the frontmost item drawn as if it moved).
  game --scene "$SCENE" --frames 600 --uncapped --full-redraw --bench-report "$R-game-frame.json"
  base --quads "$NAIVE" --msaa --frames 600 --uncapped --report "$R-naive-frame.json"
  base --quads "$NAIVE" --static --frames 600 --uncapped --report "$R-copy-frame.json"
  # Idle at 60 fps: the game as it runs, the baseline copying one still texture. Peak memory from
  # these runs: the baseline holds the same textures (every sprite, the glyph atlas, a window-size one).
  game --scene "$SCENE" --frames 600 --bench-report "$R-game-idle.json"
  base --quads "$NAIVE" --static --frames 600 --report "$R-base-idle.json"
done
# Loads, uncapped so a frame is its own work: a picture first shown with warm code (after another
# picture), then shown again (a replay).
game --tour "Rana,$SCENE,Menu,$SCENE" --tour-frames 120 --uncapped --bench-report "$OUT/game-loads.json"
# Every scene in the window: steady allocations per frame, and every scene change against its steady frames.
game --tour all --tour-frames 120 --uncapped --bench-report "$OUT/game-tour.json"

python3 - "$OUT" "$ROUNDS" "$SCENE" "$RETRIED" <<'PY'
import json, statistics, sys
out, rounds, scene, retried = sys.argv[1], int(sys.argv[2]), sys.argv[3], int(sys.argv[4])
L = lambda name: json.load(open(f"{out}/{name}"))
med = statistics.median
rs = range(1, rounds + 1)
def col(kind, path):
    vals = []
    for r in rs:
        v = L(f"runs/{r}-{kind}.json")
        for p in path.split("."): v = v[p]
        vals.append(v)
    return vals
def line(what, g, b, unit, target, bname="baseline"):
    ratios = [x / y for x, y in zip(g, b)]
    r = med(ratios)
    ok = "met" if r <= target else "MISSED"
    print(f"{what:<44} game {med(g):8.2f} {unit}  {bname} {med(b):8.2f} {unit}  ratio {r:5.2f} (rounds {min(ratios):.2f}..{max(ratios):.2f})  target <= {target}: {ok}")
frame = col("game-frame", "medianMs")
print()
line(f"steady {scene} frame vs naive quads, 4x MSAA", frame, col("naive-frame", "medianMs"), "ms", 0.6)
line(f"steady {scene} frame vs one full-window copy", frame, col("copy-frame", "medianMs"), "ms", 1.5)
line("idle CPU per frame at 60 fps (vs copy)", col("game-idle", "cpuMsPerFrame"), col("base-idle", "cpuMsPerFrame"), "ms", 1.2)
cold = col("game-cold", "startup.firstFrameMs")
line("cold start to the intro's first frame", cold, col("bare-cold", "firstFrameMs"), "ms", 1.3, "bare window")
line("  the same, vs window + Jirafa's textures", cold, col("base-cold", "firstFrameMs"), "ms", 2.0, "window+tex  ")
st = col("game-cold", "startup")
steps = {}
for s in st:
    for k, v in s.get("steps", {}).items(): steps.setdefault(k, []).append(v)
print(f"{'  game start-up, ms from process start':<44} runtime {med([s['mainMs'] for s in st]):.0f}, window {med([s['windowMs'] for s in st]):.0f}, first scene checked {med([s['contentMs'] for s in st]):.0f}, "
      + ", ".join(f"{k} {med(v):.0f}" for k, v in steps.items()))
line(f"peak RSS, {scene} at 60 fps", col("game-idle", "peakRssMb"), col("base-idle", "peakRssMb"), "MB", 1.15, "same textures")
print(f"{'  bare window peak RSS':<44} {med(col('bare-cold', 'peakRssMb')):8.1f} MB; game managed heap {med(col('game-idle', 'managedHeapMb')):.1f} MB")
loads = L("game-loads.json")
steady = {s["scene"]: s for s in loads["scenes"]}
# A scene change's frames: the load frame, then the frames that held the last scene on the screen while
# the new one was prepared, until the one that showed it; the worst of them against the scene's steady frame.
def worst_frame(l): return max(l["frameMs"], l.get("preparingWorstMs", 0))
for l in loads["loads"]:
    if l["scene"] != scene: continue
    kind = "replay" if l["replay"] else "first load (warm code)"
    base_ms = steady[scene]["medianMs"]
    ratio = worst_frame(l) / base_ms
    target = 1.1 if l["replay"] else 2.0
    # The frame that put the new scene on the screen: the last of the load's frames (the load frame itself when it showed it).
    shown_ms, shown_work = l["frames"][-1][0], l["frames"][-1][1]
    held = "held the last scene" if l["frames"][0][3] else "showed it"
    print(f"{scene + ' ' + kind:<44} load frame {l['frameMs']:.2f} ms ({held}; work before the swap {l['workMs']:.2f} ms, engine step {l['stepMs']:.2f} ms), "
          f"displayed frame {shown_ms:.2f} ms (work {shown_work:.2f} ms), {l.get('rasterisationsUntilShown', l['rasterisations'])} rasterisations, "
          f"worst while preparing {l.get('preparingWorstMs', 0):.2f} ms, shown after {l.get('shownAfterMs', l['frameMs']):.1f} ms / {l.get('shownAfterFrames', 0)} frames; "
          f"worst vs steady {base_ms:.2f} ms: ratio {ratio:5.2f}  target <= {target}: {'met' if ratio <= target else 'MISSED'}")
tour = L("game-tour.json")
worst = max(tour["scenes"], key=lambda s: s["allocatedBytesPerFrame"])
allocating = [s["scene"] for s in tour["scenes"] if s["allocatedBytesPerFrame"] > 0]
print(f"{'window: managed bytes per steady frame':<44} worst {worst['allocatedBytesPerFrame']:.1f} ({worst['scene']}) over {len(tour['scenes'])} scenes; scenes that allocated: {', '.join(allocating) or 'none'}")
by_scene = {s["scene"]: s["medianMs"] for s in tour["scenes"]}
# The tour's first load is the intro's first frame, the cold start above, not a change from one scene to another.
changes = [(worst_frame(l) / by_scene[l["scene"]], l["scene"], worst_frame(l), l) for l in tour["loads"][1:] if by_scene.get(l["scene"])]
# Which of a change's frames was its worst: the load frame, one that held the last scene, or the one that showed the new one.
def worst_kind(l):
    f = l["frames"]
    i = max(range(len(f)), key=lambda k: f[k][0])
    return "load" if i == 0 else "shown" if i == len(f) - 1 and not f[i][3] else "held"
worst_change = max(changes, key=lambda c: c[0])
over = [f"{s} {x:.1f} ({worst_kind(l)})" for x, s, _, l in sorted(changes, key=lambda c: c[0], reverse=True) if x > 2.0]
load_ratios = sorted(l["frameMs"] / by_scene[l["scene"]] for _, _, _, l in changes)
prep_ratios = sorted(l.get("preparingWorstMs", 0) / by_scene[l["scene"]] for _, _, _, l in changes)
shown = sorted(l.get("shownAfterMs", l["frameMs"]) for _, _, _, l in changes)
held_all = sorted(f[0] / by_scene[l["scene"]] for _, _, _, l in changes for f in l["frames"][1:] if f[3])
print(f"{'scene changes vs that scene steady frame':<44} worst {worst_change[0]:.2f} ({worst_change[1]}, {worst_change[2]:.1f} ms); over 2x: {', '.join(over) or 'none'}  target <= 2: {'met' if not over else 'MISSED'}")
print(f"{'  load frames / worst frame while preparing':<44} median {statistics.median(load_ratios):.2f} / {statistics.median(prep_ratios):.2f}, worst {load_ratios[-1]:.2f} / {prep_ratios[-1]:.2f} of their steady frame; "
      f"new scene shown after median {statistics.median(shown):.0f} ms, worst {shown[-1]:.0f} ms, over {len(changes)} changes")
if held_all:
    print(f"{'  every held frame, vs its steady frame':<44} {len(held_all)} frames: median {statistics.median(held_all):.2f}, 99th percentile {held_all[int(0.99 * len(held_all))]:.2f}, "
          f"worst {held_all[-1]:.2f}; over 2x: {sum(x > 2 for x in held_all)}")
# The same tail among frames with no change at all: steady frames the machine slowed down past twice their scene's median.
steady_over = sum(s.get("framesOverTwiceMedian", 0) for s in tour["scenes"])
steady_all = sum(s["frames"] for s in tour["scenes"])
print(f"{'  steady frames over 2x their median':<44} {steady_over} of {steady_all}")
if retried: print(f"({retried} runs died before their first frame and were run again)")
PY
echo
echo "headless allocation sweep:"
dotnet bench/Tapaleta.Benchmarks/bin/Release/net10.0/Tapaleta.Benchmarks.dll alloc
