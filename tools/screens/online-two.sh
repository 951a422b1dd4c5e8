#!/bin/sh
# Two game windows playing each other through a real game server under Xvfb, in English and in Arabic: the
# server starts on a free port (its log kept), then two windows, each its own profile, walk the tours
# online-two-a.txt and online-two-b.txt side by side (a random match), then online-friend-a.txt and
# online-friend-b.txt (a friend's code); screenshots go to artifacts/screens/online-two/LANG.
# Usage: tools/screens/online-two.sh [LANG...]     (OUT=dir to write elsewhere)
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
out=${OUT:-$root/artifacts/screens/online-two}
[ $# -eq 0 ] && set -- en ar
"$root/tools/setup-system.sh" test
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/src/Vokar.Server" -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
server=""
cleanup() {
    [ -n "$server" ] && kill "$server" 2>/dev/null || true
    rm -rf "$data"
}
trap cleanup EXIT
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()')
token="online-two-$$"
mkdir -p "$out"
"$root/run-server.sh" --dev "--Vokar:Port=$port" "--Vokar:DataDir=$data/server" "--Vokar:OperatorToken=$token" > "$out/server.log" 2>&1 &
server=$!
tries=0
until curl -fs "http://127.0.0.1:$port/health" >/dev/null; do
    tries=$((tries + 1))
    if [ $tries -gt 120 ]; then echo "the server did not start; see $out/server.log" >&2; exit 1; fi
    sleep 0.5
done
# Short games, no made-up opponent, and a kept seat of a few seconds so the dropped window shows reconnecting.
curl -fs -X PUT -H "Authorization: Bearer $token" -H "Content-Type: application/json" \
    -d '{"time_matchmaking": 30, "time_multiplayer": 16, "use_fake_match": false, "reconnect_seconds": 5}' \
    "http://127.0.0.1:$port/v1/config" >/dev/null
status=0
# Two windows, each its own profile, walk a pair of tours side by side: A's tour starts first.
pair() {
    lang=$1 tour=$2
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --data-dir "$data/game" \
        --profile "a-$lang" --window-size 540x960 --language "$lang" --log-level warning --server "http://127.0.0.1:$port" \
        --tour "$root/tools/screens/$tour-a.txt" --tour-out "$out/$lang" > "$out/$lang/$tour-a.log" 2>&1 &
    a=$!
    sleep 1
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --data-dir "$data/game" \
        --profile "b-$lang" --window-size 540x960 --language "$lang" --log-level warning --server "http://127.0.0.1:$port" \
        --tour "$root/tools/screens/$tour-b.txt" --tour-out "$out/$lang" > "$out/$lang/$tour-b.log" 2>&1 &
    b=$!
    wait $b || { echo "window b of $tour ($lang) failed; see $out/$lang/$tour-b.log" >&2; status=1; }
    wait $a || { echo "window a of $tour ($lang) failed; see $out/$lang/$tour-a.log" >&2; status=1; }
}
for lang in "$@"; do
    rm -rf "$out/$lang"
    mkdir -p "$out/$lang"
    # A random match with a rematch and a dropped window, then a match by a friend's code (passed as a note).
    pair "$lang" online-two
    pair "$lang" online-friend
    echo "$lang: $(ls "$out/$lang"/*.png 2>/dev/null | wc -l) screenshots in $out/$lang"
done
echo "server errors logged: $(grep -c '"LogLevel":"Error"' "$out/server.log" || true)"
exit $status
