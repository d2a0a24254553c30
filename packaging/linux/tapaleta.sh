#!/bin/sh
# Starts Tapaleta installed beside this launcher: lib/tapaleta in the unpacked tarball, ../lib/tapaleta
# from /usr/bin. The .NET runtime's diagnostics channel (a socket any program of the user could attach
# through) is switched off here, before a runtime starts, so a ReadyToRun build of the game need not
# start itself once more to switch it off (the native build has none). A value already set (a
# developer tracing the game) is kept.
: "${DOTNET_EnableDiagnostics:=0}"
export DOTNET_EnableDiagnostics
# The collector's youngest generation is given 1 MB (the value is hexadecimal) instead of a share of the
# processor's cache (several MB): start-up's parsing leaves fewer dead pages resident between
# collections, and the game's frames allocate nothing. The native build honours it (it collects more
# often: about 40 collections by the end of the start-up check instead of about 25).
: "${DOTNET_GCgen0size:=100000}"
export DOTNET_GCgen0size
here=$(dirname "$(readlink -f "$0")")
for program in "$here/lib/tapaleta/Tapaleta" "$here/../lib/tapaleta/Tapaleta"; do
  if [ -x "$program" ]; then exec "$program" "$@"; fi
done
echo "tapaleta: the game is not installed beside $here (lib/tapaleta/Tapaleta is missing)" >&2
exit 1
