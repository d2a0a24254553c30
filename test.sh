#!/usr/bin/env bash
# Runs every test: engine, game and content (headless), and the end-to-end tests in a real window.
# Needs a display for the end-to-end tests: .ci/run starts Xvfb; on a desktop your own display is used.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Tapaleta.slnx -c Release -v quiet -nologo
dotnet test Tapaleta.slnx -c Release --no-build -nologo -v quiet --logger "console;verbosity=minimal"
