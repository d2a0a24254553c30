#!/usr/bin/env bash
# Starts Tapaleta. On a fresh Debian/Ubuntu machine with the .NET 10 SDK it first installs the
# system libraries the window and sound need (asks for sudo when not root).
set -euo pipefail
cd "$(dirname "$0")"
need=()
for p in libgl1 libasound2 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  dpkg -s "$p" >/dev/null 2>&1 || dpkg -s "${p}t64" >/dev/null 2>&1 || need+=("$p")
done
if [ ${#need[@]} -gt 0 ] && command -v apt-get >/dev/null; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO=sudo
  $SUDO apt-get update -qq && $SUDO apt-get install -y -qq "${need[@]}" || true
fi
exec dotnet run --project src/Desktop -c Release -- "$@"
