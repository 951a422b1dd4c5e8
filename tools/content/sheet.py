#!/usr/bin/env python3
"""Contact sheets of a shipped pack for review: every item's picture with its word underneath,
one row per letter and category. Words are set by rsvg-convert (Pango), so Arabic is shaped and
right to left exactly as a player reads it.

Usage: tools/content/sheet.py LANG OUT_DIR [CATEGORY ...]   e.g. sheet.py AR /tmp/sheets plant
"""
import base64
import json
import os
import subprocess
import sys
from xml.sax.saxutils import escape

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import lib  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
ASSETS = os.path.join(ROOT, "src", "Vokar.Game", "assets")
CELL, PIC, COLS = 150, 110, 8


def main():
    lang, out = sys.argv[1], sys.argv[2]
    wanted = sys.argv[3:] or lib.CATEGORIES
    alphabet = next(a for a in json.load(open(os.path.join(ASSETS, "content", "alphabets.json"))) if a["name"] == lang)
    tree = json.load(open(os.path.join(ASSETS, "content", alphabet["path"] + ".json"), encoding="utf-8"))
    os.makedirs(out, exist_ok=True)
    for category, array in zip(lib.CATEGORIES, lib.ARRAYS):
        if category not in wanted:
            continue
        items = [(rec["letter"], it) for rec in tree.values() for it in rec[array]]
        rows = (len(items) + COLS - 1) // COLS
        parts = [f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" '
                 f'width="{COLS * CELL}" height="{rows * CELL}"><rect width="100%" height="100%" fill="#2A2F6B"/>']
        for i, (letter, item) in enumerate(items):
            x, y = (i % COLS) * CELL, (i // COLS) * CELL
            data = base64.b64encode(open(os.path.join(ASSETS, "pictures", item["url"]), "rb").read()).decode()
            parts.append(f'<rect x="{x + 4}" y="{y + 4}" width="{CELL - 8}" height="{CELL - 8}" rx="14" fill="#3A4080"/>'
                         f'<image x="{x + (CELL - PIC) / 2}" y="{y + 8}" width="{PIC}" height="{PIC}" '
                         f'xlink:href="data:image/png;base64,{data}"/>'
                         f'<text x="{x + 10}" y="{y + 24}" font-family="DejaVu Sans" font-size="14" fill="#CFFB66">{escape(letter)}</text>'
                         f'<text x="{x + CELL / 2}" y="{y + CELL - 12}" text-anchor="middle" font-family="DejaVu Sans" '
                         f'font-size="15" font-weight="bold" fill="#FFFFFF">{escape(item["title"])}</text>')
        parts.append("</svg>")
        svg_path = os.path.join(out, f"{lang}-{category}.svg")
        with open(svg_path, "w", encoding="utf-8") as f:
            f.write("".join(parts))
        subprocess.run(["rsvg-convert", "-o", svg_path[:-4] + ".png", svg_path], check=True)
        os.remove(svg_path)
        print(svg_path[:-4] + ".png")


if __name__ == "__main__":
    main()
