#!/usr/bin/env bash
# Runs every test: engine, game and content (headless), and the end-to-end tests in a real window.
# The window tests use the packages in .ci/packages: missing ones are installed when this user may
# (root, or through sudo), otherwise one line says what to install. Without a display (DISPLAY
# empty) a private virtual display is started for this run alone and stopped at the end.
set -euo pipefail
cd "$(dirname "$0")"

out=$(mktemp)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -f "$out"
  return 0
}
trap cleanup EXIT
trap 'exit 130' INT TERM   # the EXIT trap then stops the display too

# The packages, when this machine has Debian's package tool.
if command -v dpkg >/dev/null; then
  missing=()
  for p in $(grep -v '^#' .ci/packages); do dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p"); done
  if [ ${#missing[@]} -gt 0 ]; then
    sudo=""
    if [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null; then sudo=sudo; fi
    if [ "$(id -u)" -eq 0 ] || [ -n "$sudo" ]; then
      echo "installing what the window tests use: ${missing[*]}"
      export DEBIAN_FRONTEND=noninteractive
      $sudo apt-get update -qq && $sudo apt-get install -y -qq "${missing[@]}" >/dev/null \
        || echo "test.sh: could not install ${missing[*]}; the window tests need them"
    else
      echo "test.sh: the window tests need these packages; install them with: sudo apt-get install ${missing[*]}"
    fi
  fi
fi

# A display of this run's own: Xvfb picks a free display number itself and writes it to descriptor 3.
# -noreset: like a desktop's display it stays up between clients; an idle Xvfb resets when its last
# client leaves and refuses the clients that connect meanwhile.
if [ -z "${DISPLAY:-}" ]; then
  if command -v Xvfb >/dev/null; then
    fd_file=$(mktemp)
    xvfb_log=$(mktemp -t tapaleta-xvfb.XXXXXX)
    Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$fd_file" >"$xvfb_log" 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 300); do [ -s "$fd_file" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.1; done
    if [ -s "$fd_file" ]; then
      export DISPLAY=":$(tr -d '[:space:]' < "$fd_file")"
      echo "virtual display $DISPLAY"
      rm -f "$xvfb_log"
    else
      echo "test.sh: the virtual display did not start (Xvfb's log: $xvfb_log); the window tests will fail"
    fi
    rm -f "$fd_file"
  else
    echo "test.sh: no display (DISPLAY is empty) and no Xvfb to make one; install it with: sudo apt-get install xvfb"
  fi
fi

dotnet build Tapaleta.slnx -c Release -v quiet -nologo
status=0
dotnet test Tapaleta.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=minimal" | tee "$out" || status=$?
# One closing line over every test project: "N passed, N failed".
sum() { grep -oE "$1: +[0-9]+" "$out" | awk '{ n += $2 } END { print n + 0 }'; }
passed=$(sum Passed)
failed=$(sum Failed)
echo "total: ${passed:-0} passed, ${failed:-0} failed"
exit $status
