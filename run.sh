#!/usr/bin/env bash
# Starts the game in a window with the embedded content (no server needed). Options pass through:
#   ./run.sh --profile alice      ./run.sh --help
set -euo pipefail
cd "$(dirname "$0")"
tools/setup-system.sh run || true
exec dotnet run --project src/Vokar.Desktop -c Release -- "$@"
