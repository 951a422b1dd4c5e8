#!/usr/bin/env bash
# Starts the game server on 127.0.0.1 (port 5080 unless told otherwise). Settings the standard ASP.NET Core
# way: src/Vokar.Server/appsettings.json, environment (VOKAR__TOKENSECRET, VOKAR__PORT, ...), or options:
#   ./run-server.sh --Vokar:Port=5090 --Vokar:DataDir=/tmp/vokar-server
# Without a token secret it refuses to start; --dev generates a random one for this run.
set -euo pipefail
cd "$(dirname "$0")"
# A new data folder starts with the content packs and pictures the game ships (later runs keep the operator's).
args=("--Vokar:SeedFrom=$PWD/src/Vokar.Game/assets")
for a in "$@"; do
  if [ "$a" = "--dev" ]; then args+=("--Vokar:DevSecret=true"); else args+=("$a"); fi
done
exec dotnet run --project src/Vokar.Server -c Release -- "${args[@]}"
