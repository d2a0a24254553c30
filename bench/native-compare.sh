#!/usr/bin/env bash
# Compares three builds of the game against the same bare Raylib program, rounds interleaved:
#   r2r      dotnet publish -c Release (ReadyToRun, needs dotnet), started directly
#   packaged the Packaged profile: self-contained, trimmed, one ReadyToRun composite (the Windows and
#            macOS packages), started through the Linux launcher as installed
#   native   the Aot profile: compiled to native code ahead of time (needs clang; the Linux package),
#            started through the same launcher
# Cold start to the first frame, peak resident memory on Jirafa at 60 fps, and the steady Jirafa
# frame uncapped and built every frame. Every figure is a median over the rounds, with its range.
#
#   bench/native-compare.sh [ROUNDS]     (default 5; needs an X display, or starts a private Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
source bench/window-runs.sh
bench_settings "${1:-}" tapaleta-native-bench
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# Each build starts from a clean intermediate folder: the trimmer keeps what it did last time when only its switches changed.
publish() {
  local out=$1; shift
  rm -rf src/Desktop/obj/Release/net10.0/linux-x64
  dotnet publish src/Desktop -c Release -r linux-x64 "$@" -o "$out" -v quiet -nologo >/dev/null
}
echo "building the three builds and the baseline into $OUT ..."
publish "$OUT/r2r" --self-contained false
# Laid out as the tarball is: the launcher at the top, the program (its content beside it) in lib/tapaleta.
for b in packaged native; do
  profile=Packaged; [ "$b" = native ] && profile=Aot
  publish "$OUT/$b/lib/tapaleta" -p:PublishProfile="$profile"
  install -m 755 packaging/linux/tapaleta.sh "$OUT/$b/tapaleta"
done
rm -rf src/Desktop/obj/Release/net10.0/linux-x64
dotnet publish bench/Baseline -c Release -r linux-x64 --self-contained false -o "$OUT/baseline" -v quiet -nologo >/dev/null
du -sh "$OUT/r2r" "$OUT/packaged" "$OUT/native" | sed 's/^/  size /'

bench_display "$OUT"
echo "display $DISPLAY, window $WINDOW, $ROUNDS rounds; load: $(cut -d' ' -f1-3 /proc/loadavg)"

# The published builds carry their content (the r2r one is given the repository's).
game() {
  local build=$1; shift
  case "$build" in
    r2r) run "$OUT/r2r/Tapaleta" --content content --window "$WINDOW" "$@" ;;
    *) run "$OUT/$build/tapaleta" --window "$WINDOW" "$@" ;;
  esac
}
base() { run "$OUT/baseline/Baseline" --window "$WINDOW" "$@"; }
BUILDS=(r2r packaged native)

for r in $(seq "$ROUNDS"); do
  R="$OUT/runs/$r"
  echo "round $r/$ROUNDS"
  for b in "${BUILDS[@]}"; do game "$b" --frames 2 --bench-report "$R-$b-cold.json"; done
  base --bare --frames 2 --report "$R-bare-cold.json"
  for b in "${BUILDS[@]}"; do game "$b" --scene "$SCENE" --frames 600 --bench-report "$R-$b-idle.json"; done
  base --quads "$NAIVE" --static --frames 600 --report "$R-base-idle.json"
  for b in "${BUILDS[@]}"; do game "$b" --scene "$SCENE" --frames 600 --uncapped --full-redraw --bench-report "$R-$b-frame.json"; done
  base --quads "$NAIVE" --static --frames 600 --uncapped --report "$R-copy-frame.json"
done

python3 - "$OUT" "$ROUNDS" "$RETRIED" "${BUILDS[@]}" <<'PY'
import json, statistics, sys
out, rounds, retried, builds = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), sys.argv[4:]
def col(kind, path):
    vals = []
    for r in range(1, rounds + 1):
        v = json.load(open(f"{out}/runs/{r}-{kind}.json"))
        for p in path.split("."): v = v[p]
        vals.append(v)
    return vals
def show(v): return f"{statistics.median(v):8.1f} ({min(v):.1f}..{max(v):.1f})"
def table(title, kind, path, base_kind, base_path, unit):
    base = col(base_kind, base_path)
    print(f"\n{title}, {unit}: baseline {show(base)}")
    for b in builds:
        g = col(f"{b}-{kind}", path)
        ratios = [x / y for x, y in zip(g, base)]
        print(f"  {b:<9} {show(g)}   ratio {statistics.median(ratios):.2f} ({min(ratios):.2f}..{max(ratios):.2f})")
table("cold start to the intro's first frame, vs a bare window", "cold", "startup.firstFrameMs", "bare-cold", "firstFrameMs", "ms")
table("peak RSS, Jirafa at 60 fps, vs the bare program holding the same textures", "idle", "peakRssMb", "base-idle", "peakRssMb", "MB")
table("steady Jirafa frame, uncapped, built every frame, vs one full-window copy", "frame", "medianMs", "copy-frame", "medianMs", "ms")
print("\nstart-up milestones (medians, ms from the process start):")
for b in builds:
    st = col(f"{b}-cold", "startup")
    med = lambda k: statistics.median([s[k] for s in st])
    print(f"  {b:<9} runtime {med('mainMs'):.0f}, first scene checked {med('contentMs'):.0f}, window {med('windowMs'):.0f}, first frame {med('firstFrameMs'):.0f}")
print("\nmanaged heap on Jirafa at 60 fps, MB: " + ", ".join(f"{b} {statistics.median(col(f'{b}-idle', 'managedHeapMb')):.1f}" for b in builds))
if retried: print(f"({retried} runs died before their first frame and were run again)")
PY
