#!/usr/bin/env bash
# Load and fault runs of server nodes sharing one Redis (a redis-server of the run's own on a free port,
# in a temporary folder; the nodes are the real server program, each in its own process). Not part of ./test.sh.
#   bench/cluster-run.sh match          [--clients 1000] [--wait 10] [--spread 2000]   searches across 2 nodes
#   bench/cluster-run.sh relay          [--clients 20000] [--rooms 1000] [--seconds 20] [--loaders 2]
#   bench/cluster-run.sh kill           [--games 500]                                  kill -9 of a node mid-game
#   bench/cluster-run.sh redis-restart  [--players 200] [--seconds 10]                 kill -9 of Redis mid-run
# Each prints a short table; the exit code is non-zero when a run's promise was broken.
set -euo pipefail
cd "$(dirname "$0")/.."
[ $# -ge 1 ] || { sed -n 2,9p "$0"; exit 2; }
tools/setup-system.sh redis
dotnet build bench/Vokar.LoadTest -c Release -nologo -v quiet
exec dotnet bench/Vokar.LoadTest/bin/Release/net10.0/Vokar.LoadTest.dll --cluster "$@"
