#!/usr/bin/env bash
# How long a child waits, measured from outside as a child meets it: the game as it is installed (the
# Linux tarball through its launcher, at the frame rate it ships with), a real press with xdotool, then
# screen grabs until the next scene is on the screen. For each road (menu -> play, menu -> gallery,
# gallery -> Jirafa and Rana tiles, the next arrow), at 1280x720 and 1920x1080, first visits (fresh data
# and cache folders), repeat visits (the same road again in the same run) and second runs (a new run on
# the cache the first one left): median and 95th percentile over the rounds, rounds interleaved.
# In the same run: the build of commit 7f5c6a5 (one blocking load frame) on menu -> play as the
# reference, the last main build on every road when BEFORE names its tarball, and a still screen (the
# parents' corner) against a bare Raylib window presenting cleared frames at 60 fps, with the time from a
# window's close to the process gone.
#
#   bench/responsiveness.sh [ROUNDS]      (default 5; starts its own Xvfb displays; needs xdotool, python3, git)
#   BEFORE=path/to/tapaleta-*-linux-x64.tar.gz bench/responsiveness.sh 5
#   ROADS=menu-play,next-arrow SIZES=1280x720 bench/responsiveness.sh 3
set -euo pipefail
cd "$(dirname "$0")/.."
ROUNDS="${1:-5}"
OUT="${TAPALETA_BENCH_OUT:-${TMPDIR:-/tmp}/tapaleta-responsiveness}"
rm -rf "$OUT" && mkdir -p "$OUT"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "building the game as it is installed (./package.sh linux-x64) ..."
./package.sh linux-x64 >/dev/null
mkdir -p "$OUT/game"
tar -C "$OUT/game" -xzf dist/tapaleta-*-linux-x64.tar.gz
GAME=$(echo "$OUT"/game/tapaleta-*-linux-x64/tapaleta)

# The reference: commit 7f5c6a5 as it was published then (ReadyToRun, self-contained; it had no package yet).
echo "building the reference, commit 7f5c6a5 ..."
mkdir -p "$OUT/ref-src"
git archive 7f5c6a5 | tar -x -C "$OUT/ref-src"
(cd "$OUT/ref-src" && dotnet publish src/Desktop -c Release -r linux-x64 --self-contained -o "$OUT/ref" -v quiet -nologo >/dev/null)

echo "building the bare window ..."
rm -rf bench/Baseline/obj/Release/net10.0/linux-x64
dotnet publish bench/Baseline -c Release -r linux-x64 --self-contained false -o "$OUT/baseline" -v quiet -nologo >/dev/null

before=()
if [ -n "${BEFORE:-}" ]; then
  mkdir -p "$OUT/before"
  tar -C "$OUT/before" -xzf "$BEFORE"
  before=(--before "$(echo "$OUT"/before/tapaleta-*-linux-x64/tapaleta)")
fi

echo "load before the run: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
python3 bench/responsiveness.py --game "$GAME" "${before[@]}" \
  --reference "$OUT/ref/Tapaleta" --reference-content "$OUT/ref-src/content" \
  --baseline "$OUT/baseline/Baseline" --rounds "$ROUNDS" --cache-runs \
  --sizes "${SIZES:-1280x720,1920x1080}" ${ROADS:+--roads "$ROADS"} --out "$OUT/runs"
