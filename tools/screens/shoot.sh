#!/bin/sh
# Plays the game under Xvfb in English and in Arabic along tour scripts (every tools/screens/*.txt but the
# development ones, or the tours given), clicking with the real pointer, and saves the screenshots in
# artifacts/screens/en and .../ar. Each tour runs as a first-time player in a fresh profile; a line
# "# remote: {json}" in a tour is written as that profile's remote values (picker type, game mode...), and a
# line "# settings: {json}" as its game settings file.
# Usage: tools/screens/shoot.sh [TOUR...]     (OUT=dir to write elsewhere)
set -eu
root=$(cd "$(dirname "$0")/../.." && pwd)
out=${OUT:-$root/artifacts/screens}
if [ $# -eq 0 ]; then
    set -- "$root/tools/screens/tour.txt" "$root/tools/screens/game-clock.txt" "$root/tools/screens/game-bot.txt" \
        "$root/tools/screens/game-options.txt" "$root/tools/screens/top-players.txt" "$root/tools/screens/profile.txt" "$root/tools/screens/profile-name.txt" \
        "$root/tools/screens/tests.txt" \
        "$root/tools/screens/keyboard.txt" \
        "$root/tools/screens/online.txt" "$root/tools/screens/online-offline.txt"
fi
"$root/tools/setup-system.sh" test
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
status=0
for lang in en ar; do
    rm -rf "$out/$lang"
    mkdir -p "$out/$lang"
done
for tour in "$@"; do
    name=$(basename "$tour" .txt)
    for lang in en ar; do
        profile="$name-$lang"
        mkdir -p "$data/profiles/$profile"
        remote=$(sed -n 's/^# remote: //p' "$tour" | head -n 1)
        [ -n "$remote" ] && printf '%s\n' "$remote" > "$data/profiles/$profile/remote-config.json"
        settings=$(sed -n 's/^# settings: //p' "$tour" | head -n 1)
        extra=""
        if [ -n "$settings" ]; then
            printf '%s\n' "$settings" > "$data/profiles/$profile/settings.json"
            extra="--settings $data/profiles/$profile/settings.json"
        fi
        if run dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --data-dir "$data" --profile "$profile" \
            --window-size 540x960 --language "$lang" --log-level warning --tour "$tour" --tour-out "$out/$lang" $extra; then
            echo "$name ($lang): done"
        else
            echo "$name ($lang): the tour failed; see $out/$lang/failed-*.png" >&2
            status=1
        fi
    done
done
echo "$(ls "$out/en" | wc -l) screenshots in $out/en, $(ls "$out/ar" | wc -l) in $out/ar"
exit $status
