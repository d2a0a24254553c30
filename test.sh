#!/usr/bin/env bash
# Runs every test: engine, game and content (headless), and the end-to-end tests in a real window.
# Needs a display for the end-to-end tests: .ci/run starts Xvfb; on a desktop your own display is used.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Tapaleta.slnx -c Release -v quiet -nologo
out=$(mktemp)
trap 'rm -f "$out"' EXIT
status=0
dotnet test Tapaleta.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=minimal" | tee "$out" || status=$?
# One closing line over every test project: "N passed, N failed".
sum() { grep -oE "$1: +[0-9]+" "$out" | awk '{ n += $2 } END { print n + 0 }'; }
passed=$(sum Passed)
failed=$(sum Failed)
echo "total: ${passed:-0} passed, ${failed:-0} failed"
exit $status
