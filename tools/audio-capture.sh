#!/usr/bin/env bash
# Records what the game plays, as a player would hear it: a private PulseAudio server with a null sink, the
# game walking a tour under Xvfb with its sound going to that sink, and the sink's monitor recorded to a WAV.
#
#   tools/audio-capture.sh [TOUR] [OUT]     play TOUR (default tools/screens/tour.txt); write OUT/capture.wav
#                                           (48 kHz stereo), OUT/vokar.log (debug log, every effect started is
#                                           a timed line) and OUT/sink.txt (the server's latency figures);
#                                           OUT defaults to artifacts/audio/<tour name>
#   tools/audio-capture.sh --start DIR      only start the server and its sink under DIR (for tests); prints
#                                           the PULSE_SERVER value to give the game and the recorder
#   tools/audio-capture.sh --stop DIR       stop a server started with --start
#
# PulseAudio and its tools are installed when missing (tools/setup-system.sh capture).
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
SINK=vokar_capture
RATE=48000

start_server() {
    local dir=$1
    mkdir -p "$dir/runtime" "$dir/home"
    chmod 700 "$dir/runtime"
    stop_server "$dir" 2>/dev/null || true
    # Private runtime and home folders: nothing of a desktop session is touched, and several runs can coexist.
    XDG_RUNTIME_DIR="$dir/runtime" HOME="$dir/home" pulseaudio -n --daemonize=yes --exit-idle-time=-1 \
        --use-pid-file=yes --disallow-exit=no --log-target="file:$dir/pulseaudio.log" \
        -L "module-native-protocol-unix socket=$dir/runtime/native auth-anonymous=1" \
        -L "module-null-sink sink_name=$SINK rate=$RATE channels=2" \
        -L "module-always-sink"
    for _ in $(seq 50); do
        PULSE_SERVER="unix:$dir/runtime/native" pactl info >/dev/null 2>&1 && break
        sleep 0.1
    done
    PULSE_SERVER="unix:$dir/runtime/native" pactl set-default-sink "$SINK"
    echo "unix:$dir/runtime/native"
}

stop_server() {
    local dir=$1
    PULSE_SERVER="unix:$dir/runtime/native" pactl exit >/dev/null 2>&1 || true
    local pidfile="$dir/runtime/pulse/pid"
    if [ -f "$pidfile" ]; then
        kill "$(cat "$pidfile" 2>/dev/null)" 2>/dev/null || true
        rm -f "$pidfile"
    fi
}

case "${1:-}" in
    --start)
        "$root/tools/setup-system.sh" capture >&2
        start_server "$(realpath -m "$2")"
        exit 0
        ;;
    --stop)
        stop_server "$(realpath -m "$2")"
        exit 0
        ;;
esac

tour=$(realpath "${1:-$root/tools/screens/tour.txt}")
out=$(realpath -m "${2:-$root/artifacts/audio/$(basename "$tour" .txt)}")
mkdir -p "$out"
"$root/tools/setup-system.sh" capture
dotnet build "$root/src/Vokar.Desktop" -c Release -v quiet -nologo >/dev/null

work=$(mktemp -d)
remote=$(sed -n 's/^# remote: //p' "$tour" | head -n 1)
if [ -n "$remote" ]; then
    mkdir -p "$work/data/profiles/capture"
    printf '%s\n' "$remote" > "$work/data/profiles/capture/remote-config.json"
fi
recorder=""
cleanup() {
    [ -n "$recorder" ] && kill -INT "$recorder" 2>/dev/null && wait "$recorder" 2>/dev/null || true
    stop_server "$work"
    rm -rf "$work"
}
trap cleanup EXIT
server=$(start_server "$work")
export PULSE_SERVER=$server

parec -d "$SINK.monitor" --rate=$RATE --channels=2 --format=s16le --latency-msec=10 \
    --file-format=wav "$out/capture.wav" &
recorder=$!
sleep 0.3

run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
( sleep 4; pactl list sink-inputs 2>/dev/null | grep -E "application.name|Sample Specification|Latency" ) > "$out/sink.txt" &
info=$!
status=0
# The sound goes to the server, not through ALSA's null card.
( unset ALSA_CONFIG_PATH
  run dotnet "$root/src/Vokar.Desktop/bin/Release/net10.0/vokar.dll" --data-dir "$work/data" --profile capture \
      --window-size 540x960 --log-level debug --tour "$tour" --tour-out "$out/screens" ) > "$out/vokar.log" 2>&1 || status=$?
wait "$info" 2>/dev/null || true
sleep 0.3
kill -INT "$recorder" 2>/dev/null || true
wait "$recorder" 2>/dev/null || true
recorder=""

bytes=$(stat -c %s "$out/capture.wav")
echo "$(basename "$tour"): $(awk -v b="$bytes" -v r=$RATE 'BEGIN { printf "%.1f", (b - 44) / 4 / r }') s recorded in $out/capture.wav (game exit $status)"
echo "effects started: $(grep -c 'SoundManager: started SFX' "$out/vokar.log" || true); log in $out/vokar.log; server latency in $out/sink.txt"
# A tap is heard when an effect starts within 0.5 s of the press (the press is released two frames later).
awk '
    function secs(t) { split(substr(t, 12, 12), p, ":"); return p[1] * 3600 + p[2] * 60 + p[3] }
    / Tour: pressed for / { n++; at[n] = secs($1); line[n] = $0; sub(/.*pressed for /, "", line[n]) }
    / SoundManager: started SFX / { fx[++m] = secs($1); name[m] = $NF }
    END {
        heard = 0
        for (i = 1; i <= n; i++) {
            what = ""
            for (j = 1; j <= m; j++) {
                if (fx[j] < at[i] || fx[j] - at[i] > 0.5 || index(" " what " ", " " name[j] " ")) continue
                what = what == "" ? name[j] : what " " name[j]
            }
            if (what != "") heard++; else what = "(silent)"
            printf "  %-28s %s\n", line[i], what
        }
        printf "taps with a sound: %d of %d\n", heard, n
    }' "$out/vokar.log"
exit $status
