#!/bin/sh
# Frame statistics of whole games played with the real pointer under Xvfb, capped at 60 fps as a player
# sees them: the clock game and the bot game of tools/screens, each in a fresh first-time profile.
# Usage: tools/game-bench.sh [--full-resolution] [--window-size WxH] [TOUR...]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
extra=""
while [ $# -gt 0 ]; do
    case "$1" in
        --full-resolution) extra="$extra --full-resolution"; shift ;;
        --window-size) extra="$extra --window-size $2"; shift 2 ;;
        *) break ;;
    esac
done
[ $# -gt 0 ] || set -- "$root/tools/screens/game-clock.txt" "$root/tools/screens/game-bot.txt"
# The game as players run it (compiled ahead of time where the machine allows).
game=$("$root/tools/publish-game.sh" "$root/artifacts/bench-game")
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
for tour in "$@"; do
    name=$(basename "$tour" .txt)
    mkdir -p "$data/profiles/$name"
    remote=$(sed -n 's/^# remote: //p' "$tour" | head -n 1)
    [ -n "$remote" ] && printf '%s\n' "$remote" > "$data/profiles/$name/remote-config.json"
    echo "== $name"
    # shellcheck disable=SC2086
    if [ -n "${DISPLAY:-}" ]; then
        dotnet "$game/vokar.dll" --data-dir "$data" --profile "$name" --stats \
            --log-level warning --tour "$tour" --tour-out "$data/shots" $extra
    else
        xvfb-run -a -s "-screen 0 1920x2048x24" dotnet "$game/vokar.dll" \
            --data-dir "$data" --profile "$name" --stats --log-level warning --tour "$tour" --tour-out "$data/shots" $extra
    fi
done
