#!/usr/bin/env bash
# Starts the game in a window with the embedded content (no server needed). Options pass through:
#   ./run.sh --profile alice      ./run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
tools/setup-system.sh run || true
# The game as players run it: compiled ahead of time where the machine allows (tools/publish-game.sh).
game=$(tools/publish-game.sh)
exec dotnet "$game/vokar.dll" "$@"
