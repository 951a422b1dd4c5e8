#!/usr/bin/env python3
"""Builds the word packs, their pictures and the flag set from words.tsv.

Everything under src/Vokar.Game/assets/{content,pictures,flags} is generated here and committed,
so the game itself needs no build step. Run ./setup once on a fresh machine, then ./build.py.
"""
import hashlib
import json
import os
import re
import shutil
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor
from xml.sax.saxutils import escape

import lib

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
MODULES = os.path.join(HERE, "node_modules")
TWEMOJI = os.path.join(MODULES, "@twemoji", "svg")
FLAG_ICONS = os.path.join(MODULES, "flag-icons", "flags", "4x3")
COUNTRIES = os.path.join(MODULES, "i18n-iso-countries", "langs")
ASSETS = os.path.join(ROOT, "src", "Vokar.Game", "assets")

PICTURE_SIZE = 256
FLAG_WIDTH, FLAG_HEIGHT = 128, 96
# Editorial stamp of the generated records; a constant so that a rebuild changes nothing.
CONTENT_DATE = "2026-12-23T00:00:00Z"
CONTENT_AUTHOR = "vokar-content-pipeline"

# Soft card colours for the name tags (background, label text), picked per name.
TAG_COLOURS = [
    ("#FFE3A3", "#7A4B00"), ("#C9F2D9", "#0F5A33"), ("#CDE4FF", "#153E75"),
    ("#FFD3DA", "#7D1530"), ("#E6D9FF", "#44257A"), ("#FFE0C7", "#7A3500"),
    ("#D4F4F7", "#0D5560"), ("#F3F7C6", "#4F5A05"),
]
SKIN_TONES = ["", "-1f3fb", "-1f3fc", "-1f3fd", "-1f3fe", "-1f3ff"]
# Twemoji faces: man, woman (the tag shows an adult face; the tone varies per name).
FACES = {"m": "1f468", "f": "1f469"}
# English names that read better on a profile card than the package's shortest form (which is an
# acronym or an inverted list name for these codes).
ENGLISH_NAMES = {
    "AE": "United Arab Emirates", "CD": "DR Congo", "FK": "Falkland Islands", "FM": "Micronesia",
    "GB": "United Kingdom", "LA": "Laos", "MD": "Moldova", "MF": "Saint Martin", "SX": "Sint Maarten",
    "SY": "Syria", "US": "United States", "VA": "Vatican City", "VG": "British Virgin Islands",
    "VI": "US Virgin Islands", "CC": "Cocos Islands",
}
ARABIC_NAMES = {"CD": "الكونغو الديمقراطية", "CG": "الكونغو", "MF": "سانت مارتن", "SX": "سينت مارتن"}
# Names for the flags that i18n-iso-countries does not list (groupings, not countries).
EXTRA_COUNTRY_NAMES = {
    "EU": {"en": "European Union", "ar": "الاتحاد الأوروبي"},
    "UN": {"en": "United Nations", "ar": "الأمم المتحدة"},
}


def run(args):
    done = subprocess.run(args, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    if done.returncode != 0:
        raise RuntimeError(f"{' '.join(args)} failed: {done.stderr.decode(errors='replace').strip()}")


def svg_body(path):
    """The inner markup and viewBox of an SVG file, for nesting it in a template."""
    text = open(path, encoding="utf-8").read()
    m = re.search(r"<svg\b([^>]*)>(.*)</svg>", text, re.S)
    if not m:
        raise ValueError("not an svg: " + path)
    vb = re.search(r'viewBox="([^"]+)"', m.group(1))
    return m.group(2), vb.group(1) if vb else "0 0 36 36"


def rasterise(svg_text, out_png, width, height):
    """SVG text -> optimised PNG. Fully transparent pixels are given a white colour so that a
    decoder that drops alpha (for example a JPEG re-encode) shows white, not black."""
    os.makedirs(os.path.dirname(out_png), exist_ok=True)
    with tempfile.TemporaryDirectory() as tmp:
        svg_path = os.path.join(tmp, "in.svg")
        raw = os.path.join(tmp, "raw.png")
        with open(svg_path, "w", encoding="utf-8") as f:
            f.write(svg_text)
        run(["rsvg-convert", "-w", str(width), "-h", str(height), "-o", raw, svg_path])
        run(["convert", raw, "-background", "white", "-alpha", "background",
             "-define", "png:color-type=6", raw])
        if shutil.which("optipng"):
            run(["optipng", "-quiet", "-o2", "-strip", "all", raw])
        shutil.move(raw, out_png)


def emoji_picture_svg(svg_file):
    body, vb = svg_body(svg_file)
    pad = 18
    inner = PICTURE_SIZE - 2 * pad
    return (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{PICTURE_SIZE}" height="{PICTURE_SIZE}">'
            f'<svg x="{pad}" y="{pad}" width="{inner}" height="{inner}" viewBox="{vb}">{body}</svg></svg>')


def flag_svg(flag_file, width, height, pad_x, radius, border):
    """A flag centred in a width x height canvas with rounded corners and a thin edge, so that
    white flags still show their outline."""
    body, vb = svg_body(flag_file)
    fw = width - 2 * pad_x
    fh = fw * 3 / 4
    y = (height - fh) / 2
    shadow = (f'<rect x="{pad_x}" y="{y + border * 2}" width="{fw}" height="{fh}" rx="{radius}" '
              f'fill="#000" opacity="0.18"/>') if border else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{width}" height="{height}">'
            f'<defs><clipPath id="card"><rect x="{pad_x}" y="{y}" width="{fw}" height="{fh}" rx="{radius}"/></clipPath></defs>'
            f'{shadow}<g clip-path="url(#card)"><svg x="{pad_x}" y="{y}" width="{fw}" height="{fh}" '
            f'viewBox="{vb}" preserveAspectRatio="none">{body}</svg></g>'
            f'<rect x="{pad_x}" y="{y}" width="{fw}" height="{fh}" rx="{radius}" fill="none" '
            f'stroke="#1B1F4B" stroke-opacity="0.25" stroke-width="{max(1, border)}"/></svg>')


def name_tag_svg(word, lang, ident, gender):
    digest = int(hashlib.sha1(f"{lang}:{ident}".encode()).hexdigest(), 16)
    card, ink = TAG_COLOURS[digest % len(TAG_COLOURS)]
    tone = SKIN_TONES[(digest // 7) % len(SKIN_TONES)]
    face_body, face_vb = svg_body(os.path.join(TWEMOJI, FACES[gender] + tone + ".svg"))
    # Arabic glyphs of DejaVu Sans are narrower per letter than the Latin capitals at one size;
    # the size is chosen so the longest names still fit the label.
    per_char = 0.50 if lang == "AR" else 0.68
    size = int(min(50, 196 / max(1, per_char * len(word))))
    direction = 'direction="rtl" ' if lang == "AR" else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{PICTURE_SIZE}" height="{PICTURE_SIZE}">'
            f'<rect x="10" y="14" width="236" height="236" rx="36" fill="#000" opacity="0.12"/>'
            f'<rect x="8" y="8" width="240" height="236" rx="36" fill="{card}"/>'
            f'<circle cx="128" cy="84" r="62" fill="#FFFFFF" opacity="0.55"/>'
            f'<svg x="72" y="28" width="112" height="112" viewBox="{face_vb}">{face_body}</svg>'
            f'<rect x="22" y="154" width="212" height="76" rx="22" fill="#FFFFFF"/>'
            f'<text x="128" y="{192 + size * 0.36:.1f}" {direction}text-anchor="middle" '
            f'font-family="DejaVu Sans" font-weight="bold" font-size="{size}" fill="{ink}">'
            f'{escape(word)}</text></svg>')


def fallback_flag_svg():
    globe, vb = svg_body(os.path.join(TWEMOJI, "1f310.svg"))
    w, h = FLAG_WIDTH, FLAG_HEIGHT
    return (f'<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="{w}" height="{h}">'
            f'<rect x="1" y="1" width="{w - 2}" height="{h - 2}" rx="8" fill="#DCE3F0" stroke="#9AA5BD" stroke-width="2"/>'
            f'<svg x="{w / 2 - 30}" y="{h / 2 - 30}" width="60" height="60" viewBox="{vb}">{globe}</svg></svg>')


def build_pictures(entries):
    jobs = {}
    for e in entries:
        path = os.path.join(ASSETS, "pictures", e.picture)
        if e.kind in ("emoji", "art"):
            jobs[path] = lambda p=path, f=e.svg: rasterise(emoji_picture_svg(f), p, PICTURE_SIZE, PICTURE_SIZE)
        elif e.kind == "flag":
            f = os.path.join(FLAG_ICONS, e.ref + ".svg")
            jobs[path] = lambda p=path, f=f: rasterise(flag_svg(f, PICTURE_SIZE, PICTURE_SIZE, 16, 18, 3), p,
                                                       PICTURE_SIZE, PICTURE_SIZE)
        else:
            svg = name_tag_svg(e.word, e.lang, e.ref, e.gender)
            jobs[path] = lambda p=path, s=svg: rasterise(s, p, PICTURE_SIZE, PICTURE_SIZE)
    return jobs


def country_names():
    en = json.load(open(os.path.join(COUNTRIES, "en.json"), encoding="utf-8"))["countries"]
    ar = json.load(open(os.path.join(COUNTRIES, "ar.json"), encoding="utf-8"))["countries"]

    def short(v):
        return min(v, key=len) if isinstance(v, list) else v

    names = {code: {"en": short(en[code]), "ar": short(ar.get(code, en[code]))} for code in en}
    for code, text in ENGLISH_NAMES.items():
        names[code]["en"] = text
    for code, text in ARABIC_NAMES.items():
        names[code]["ar"] = text
    names.update(EXTRA_COUNTRY_NAMES)
    return names


def build_flag_set(jobs):
    out = os.path.join(ASSETS, "flags")
    names = country_names()
    codes = sorted(f[:-4] for f in os.listdir(FLAG_ICONS) if re.fullmatch(r"[a-z]{2}\.svg", f))
    codes = [c for c in codes if c.upper() in names]
    for c in codes:
        p = os.path.join(out, c + ".png")
        jobs[p] = lambda p=p, c=c: rasterise(flag_svg(os.path.join(FLAG_ICONS, c + ".svg"),
                                                      FLAG_WIDTH, FLAG_HEIGHT, 0, 8, 0),
                                             p, FLAG_WIDTH, FLAG_HEIGHT)
    p = os.path.join(out, "fallback.png")
    jobs[p] = lambda p=p: rasterise(fallback_flag_svg(), p, FLAG_WIDTH, FLAG_HEIGHT)
    database = {
        "flags": [{"name": c.upper(), "file": c + ".png"} for c in codes],
        "fallbackFlag": "fallback.png",
        "countryNames": "country_names.json",
    }
    texts = {"localizedTexts": [
        {"key": c.upper(), "locals": [{"key": "en", "text": names[c.upper()]["en"]},
                                      {"key": "ar", "text": names[c.upper()]["ar"]}]}
        for c in codes]}
    return out, database, texts


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")


def letter_records(lang, entries):
    alphabet = lib.ALPHABETS[lang]
    base = lib.ALPHABET_IDS[lang]
    tree = {}
    for i, letter in enumerate(alphabet["letters"]):
        record = {
            "__meta__": {"createdBy": CONTENT_AUTHOR, "createdDate": CONTENT_DATE,
                         "lastModifiedBy": CONTENT_AUTHOR, "lastModifiedDate": CONTENT_DATE},
            "id": base + i + 1,
            "order": i,
            "parentId": base,
            "letter": letter,
        }
        for field, category in zip(lib.ARRAYS, lib.CATEGORIES):
            record[field] = [item(e) for e in entries
                             if e.lang == lang and e.letter == letter and e.category == category]
        tree[letter] = record
    return tree


def item(e):
    """One content item; `alsoLetters` only where a child may name the picture with another letter's word."""
    fields = {"uniqueKey": e.key, "title": e.word, "url": e.picture}
    if e.also:
        fields["alsoLetters"] = e.also
    return fields


def main():
    if not os.path.isdir(TWEMOJI):
        sys.exit("node_modules missing: run ./setup first")
    entries, errors = lib.read_words(os.path.join(HERE, "words.tsv"), TWEMOJI, FLAG_ICONS,
                                     os.path.join(MODULES, "emoji-datasource-twitter", "emoji.json"))
    if errors:
        print("\n".join(errors), file=sys.stderr)
        sys.exit(1)

    for sub in ("pictures", "flags", "content"):
        shutil.rmtree(os.path.join(ASSETS, sub), ignore_errors=True)

    jobs = build_pictures(entries)
    for file, svg in lib.screen_pictures(TWEMOJI, os.path.join(MODULES, "emoji-datasource-twitter", "emoji.json")):
        path = os.path.join(ASSETS, "pictures", file)
        jobs.setdefault(path, lambda p=path, f=svg: rasterise(emoji_picture_svg(f), p, PICTURE_SIZE, PICTURE_SIZE))
    flag_dir, flag_db, flag_texts = build_flag_set(jobs)
    with ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        list(pool.map(lambda job: job(), jobs.values()))

    write_json(os.path.join(flag_dir, "flag_database.json"), flag_db)
    write_json(os.path.join(flag_dir, "country_names.json"), flag_texts)
    write_json(os.path.join(ASSETS, "content", "alphabets.json"),
               [{"name": k, "path": v["path"], "letters": v["letters"]} for k, v in lib.ALPHABETS.items()])
    for lang, alphabet in lib.ALPHABETS.items():
        write_json(os.path.join(ASSETS, "content", alphabet["path"] + ".json"), letter_records(lang, entries))
    print(f"{len(entries)} items, {len(jobs)} pictures written under {os.path.relpath(ASSETS, ROOT)}")


if __name__ == "__main__":
    main()
