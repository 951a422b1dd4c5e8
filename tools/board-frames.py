#!/usr/bin/env python3
"""Frame figures of the board alone from a per-frame dump (VOKAR_STATS_CSV=file with --stats, e.g. through
tools/game-bench.sh): the steady frames (outside screen changes) and, among them, the board's, from the
first frame that draws a full board (over 2 canvases of blended pixels: the menu and the results blend less) to
the last before the board is hidden (under 2,000 triangles) or the results are built (a frame allocating over 900 KB). Usage: tools/board-frames.py FILE.csv [...]"""
import csv
import math
import sys


def pct(values, p):
    values = sorted(values)
    k = (len(values) - 1) * p
    f = math.floor(k)
    c = min(f + 1, len(values) - 1)
    return values[f] + (values[c] - values[f]) * (k - f)


for name in sys.argv[1:]:
    rows = list(csv.DictReader(open(name)))
    change = [r["screen_change"] == "1" for r in rows]
    steady = [i for i in range(10, len(rows)) if not change[i] and not change[i - 1]]
    triangles = [int(r["triangles"]) for r in rows]
    canvases = [float(r["canvases"]) for r in rows]
    start = next((i for i in range(len(rows)) if canvases[i] > 2.0), None)
    if start is None:
        print(f"{name}: no board drawn")
        continue
    end = next((i for i in range(start + 5, len(rows))
                if triangles[i] < 2000 or int(rows[i]["alloc_bytes"]) > 900000), len(rows)) - 1
    board = [i for i in steady if start <= i <= end]
    engine = [float(rows[i]["engine_ms"]) for i in board]
    alloc = [int(rows[i]["alloc_bytes"]) for i in steady]
    worst = sorted(board, key=lambda i: -float(rows[i]["engine_ms"]))[:6]
    print(f"{name}: steady {len(steady)} frames, alloc mean {sum(alloc) / len(alloc):.0f} B, engine p99 "
          f"{pct([float(rows[i]['engine_ms']) for i in steady], .99):.2f} ms | board frames {start}-{end} ({len(board)}): "
          f"engine p99 {pct(engine, .99):.2f}, p95 {pct(engine, .95):.2f}, median {pct(engine, .5):.2f} ms | slowest "
          + " ".join(f"{i}:{rows[i]['engine_ms']}" for i in worst))
