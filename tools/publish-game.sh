#!/bin/sh
# Builds the desktop game as players run it into artifacts/game (or the folder given): a Release publish whose
# assemblies are compiled ahead of time (ReadyToRun) for this machine, so the first call of a method runs
# compiled code instead of waiting for the JIT in the middle of a frame. The runtime tiers hot methods up as
# usual. On a machine the ahead-of-time compiler does not serve, the plain build is published instead.
# Prints the folder. Usage: tools/publish-game.sh [OUT]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$root/artifacts/game}
case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64 | arm64) rid=linux-arm64 ;;
    *) rid="" ;;
esac
log=$(mktemp)
trap 'rm -f "$log"' EXIT
if [ -n "$rid" ] && dotnet publish "$root/src/Vokar.Desktop" -c Release -r "$rid" --self-contained false \
        -p:PublishReadyToRun=true -o "$out" -nologo -v quiet >"$log" 2>&1; then
    :
else
    [ -n "$rid" ] && { echo "ahead-of-time publish failed; publishing the plain build:" >&2; tail -n 5 "$log" >&2; }
    dotnet publish "$root/src/Vokar.Desktop" -c Release -o "$out" -nologo -v quiet >&2
fi
echo "$out"
