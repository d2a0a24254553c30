# Sourced by the window benchmarks (compare.sh, native-compare.sh): a display to run on, and runs
# that are counted only when whole.

# What every window benchmark measures: ROUNDS ($1, default 5), the window, the picture, and the quads the
# game drew for Jirafa at 1280x720 before it composed its still layers (every layer, nine passes per
# number: the naive renderer, at 4x MSAA); OUT is a fresh output folder ($TAPALETA_BENCH_OUT, else $2 in $TMPDIR).
bench_settings() {
  ROUNDS="${1:-5}"
  WINDOW=1280x720
  SCENE=Jirafa
  NAIVE=bench/Baseline/naive-jirafa-1280x720.json
  OUT="${TAPALETA_BENCH_OUT:-${TMPDIR:-/tmp}/$2}"
  rm -rf "$OUT" && mkdir -p "$OUT/runs"
}

# Uses $DISPLAY when set; otherwise starts a private Xvfb (its number written to $1/display), stopped on exit.
bench_display() {
  local out=$1
  XVFB_PID=""
  trap 'if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null || true; fi' EXIT
  if [ -z "${DISPLAY:-}" ]; then
    exec 3>"$out/display"
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset >"$out/xvfb.log" 2>&1 &
    XVFB_PID=$!
    for _ in $(seq 50); do [ -s "$out/display" ] && break; sleep 0.1; done
    export DISPLAY=":$(cat "$out/display")"
  fi
}

# A run that dies before its first frame (the window library's start-up, exit 139) is run again, up
# to three times, and counted in RETRIED: the figures come from whole runs only.
RETRIED=0
run() {
  for _ in 1 2 3; do
    if "$@" >/dev/null 2>&1; then return 0; fi
    RETRIED=$((RETRIED + 1))
  done
  echo "failed three times: $*" >&2
  return 1
}
