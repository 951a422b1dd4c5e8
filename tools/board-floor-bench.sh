#!/bin/sh
# The game's board frame against the bare-Raylib floor drawing the same board, interleaved run for run at the
# same render-target size, uncapped, under Xvfb. Prints each run's medians, then the median over the rounds of
# each figure and the game/floor ratios.
# Usage: tools/board-floor-bench.sh [--rounds N] [--frames N] [--full-resolution] [--window-size WxH]
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
rounds=7
frames=600
extra=""
while [ $# -gt 0 ]; do
    case "$1" in
        --rounds) rounds=$2; shift 2 ;;
        --frames) frames=$2; shift 2 ;;
        --full-resolution) extra="$extra --full-resolution"; shift ;;
        --window-size) extra="$extra --window-size $2"; shift 2 ;;
        *) echo "unknown option: $1" >&2; exit 2 ;;
    esac
done
# The game as players run it (compiled ahead of time where the machine allows).
game=$("$root/tools/publish-game.sh" "$root/artifacts/bench-game")
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export ALSA_CONFIG_PATH="$root/tools/alsa-null.conf"
dll="$game/vokar.dll"
run() {
    # shellcheck disable=SC2086
    if [ -n "${DISPLAY:-}" ]; then dotnet "$dll" --uncapped --stats --log-level warning --data-dir "$data" --frames "$frames" $extra "$@"
    else xvfb-run -a -s "-screen 0 1920x2048x24" dotnet "$dll" --uncapped --stats --log-level warning --data-dir "$data" --frames "$frames" $extra "$@"; fi
}
# One line per run: kind, frame median, frame p99, draw median, cpu ms per frame, peak MB.
figures() {
    awk -v kind="$1" '
        $1 == "frame" { fm = $3; fp = $6 }
        $1 == "draw" { dm = $3 }
        $1 == "cpu" { cpu = $2 }
        $1 == "memory" { peak = $4 }
        $1 == "cover" { cover = $3 }
        END { printf "%s %s %s %s %s %s %s\n", kind, fm, fp, dm, cpu, peak, cover }'
}
results="$data/results"
: >"$results"
i=1
while [ "$i" -le "$rounds" ]; do
    run --scene "Dev Board Bench" | figures game | tee -a "$results"
    run --bench-floor | figures floor | tee -a "$results"
    i=$((i + 1))
done
awk '
    function median(kind, col,    n, i, j, t, v) {
        n = 0
        for (i = 1; i <= rows; i++) if (k[i] == kind) v[++n] = c[i, col]
        for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
        return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
    }
    { rows++; k[rows] = $1; for (f = 2; f <= NF; f++) c[rows, f] = $f }
    END {
        split("frame-median frame-p99 draw-median cpu-per-frame peak-MB", names, " ")
        printf "%-14s %10s %10s %8s\n", "median of runs", "game", "floor", "ratio"
        for (f = 2; f <= 6; f++) {
            g = median("game", f); fl = median("floor", f)
            printf "%-14s %10.3f %10.3f %8.2f\n", names[f - 1], g, fl, (fl > 0 ? g / fl : 0)
        }
        printf "%-14s %10.2f canvases of blended pixels per frame\n", "game cover", median("game", 7)
    }' "$results"
