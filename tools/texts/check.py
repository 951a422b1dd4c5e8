#!/usr/bin/env python3
"""Checks the game's text set (src/Vokar.Game/assets/texts/texts.json).

    python3 tools/texts/check.py [TEXTS_JSON] [--readme README_MD] [--locals en,ar]

Exits with 1 and one line per problem when the set is not fit to ship:
  - not JSON, or not the shape {"localizedTexts": [{"key": ..., "locals": [{"key": ..., "text": ...}]}]}
  - a text key that is not lower_snake_case, or appears twice (lookups ignore case, so the
    second copy could never be reached)
  - a language listed twice in one entry, or a required language missing or blank
  - leading or trailing white space (the Arabic label trims it, the others do not)
  - format items ({0}, {1,3:000}) that differ between the languages, or a stray brace that
    would make string.Format throw
  - rich-text tags (<color=#RRGGBB>, </color>, <sprite=N>) that differ between the languages
    or are not closed
  - Arabic text that is already shaped (presentation forms), carries bidi control marks, or has
    no Arabic letter at all (logical order as typed is what the shaper expects)
  - a key missing from the README's tables, or a README key that the set does not have
"""

import argparse
import json
import re
import sys
from collections import Counter
from pathlib import Path

KEY_PATTERN = re.compile(r"^[a-z][a-z0-9]*(_[a-z0-9]+)*$")
# A .NET composite format item: index, optional alignment, optional format string.
FORMAT_ITEM = re.compile(r"\{(\d+)(,-?\d+)?(:[^{}]*)?\}")
RICH_TAG = re.compile(r"<(/?)(color|sprite)(=[^>]*)?>")
ARABIC_LETTER = re.compile(r"[\u0621-\u064A\u0671-\u06D3]")
PRESENTATION_FORMS = re.compile(r"[\uFB50-\uFDFF\uFE70-\uFEFF]")
BIDI_CONTROLS = re.compile(r"[\u200E\u200F\u202A-\u202E\u2066-\u2069\u061C]")
README_KEY_ROW = re.compile(r"^\|\s*`([^`]+)`\s*\|")


def format_items(text):
    """The format items of a text (as written), or None when its braces are malformed."""
    stripped = text.replace("{{", "").replace("}}", "")
    items = [m.group(0) for m in FORMAT_ITEM.finditer(stripped)]
    rest = FORMAT_ITEM.sub("", stripped)
    if "{" in rest or "}" in rest:
        return None
    return items


def rich_tags(text):
    """The rich-text tags in order, and whether every <color> is closed in the right order."""
    tags = []
    depth = 0
    balanced = True
    for m in RICH_TAG.finditer(text):
        closing, name = m.group(1) == "/", m.group(2)
        tags.append(m.group(0))
        if name == "color":
            if closing:
                depth -= 1
                if depth < 0:
                    balanced = False
                    depth = 0
            else:
                depth += 1
    return tags, balanced and depth == 0


def check_entry_texts(key, texts, problems):
    """Compares the languages of one entry with each other (texts: local -> text)."""
    reference_local = next(iter(texts))
    reference_items = None
    reference_tags = None
    for local, text in texts.items():
        where = f"{key} [{local}]"
        if text != text.strip():
            problems.append(f"{where}: leading or trailing white space")
        items = format_items(text)
        if items is None:
            problems.append(f"{where}: stray brace (escape a literal brace as {{{{ or }}}})")
            continue
        tags, balanced = rich_tags(text)
        if not balanced:
            problems.append(f"{where}: <color> tags are not closed in order")
        if local.lower() == "ar":
            if PRESENTATION_FORMS.search(text):
                problems.append(f"{where}: already shaped (presentation forms); write the letters as typed")
            if BIDI_CONTROLS.search(text):
                problems.append(f"{where}: bidi control marks; the label orders the text itself")
            if not ARABIC_LETTER.search(text):
                problems.append(f"{where}: no Arabic letter in the Arabic text")
        if reference_items is None:
            reference_items, reference_tags = items, tags
            continue
        if Counter(items) != Counter(reference_items):
            problems.append(
                f"{where}: format items {sorted(items)} differ from [{reference_local}] {sorted(reference_items)}")
        if Counter(tags) != Counter(reference_tags):
            problems.append(
                f"{where}: rich-text tags {tags} differ from [{reference_local}] {reference_tags}")


def check_text_set(data, required_locals):
    """All problems of a parsed text set, and its keys in file order."""
    problems = []
    keys = []
    if not isinstance(data, dict) or not isinstance(data.get("localizedTexts"), list):
        return ['top level: expected an object with a "localizedTexts" list'], keys
    seen = {}
    for index, entry in enumerate(data["localizedTexts"]):
        if not isinstance(entry, dict) or not isinstance(entry.get("key"), str):
            problems.append(f"entry {index}: expected an object with a string \"key\"")
            continue
        key = entry["key"]
        keys.append(key)
        if not KEY_PATTERN.match(key):
            problems.append(f"{key}: the key is not lower_snake_case")
        folded = key.lower()
        if folded in seen:
            problems.append(f"{key}: duplicate key (first at entry {seen[folded]})")
        else:
            seen[folded] = index
        locals_list = entry.get("locals")
        if not isinstance(locals_list, list):
            problems.append(f"{key}: expected a \"locals\" list")
            continue
        texts = {}
        for pair in locals_list:
            if not isinstance(pair, dict) or not isinstance(pair.get("key"), str) \
                    or not isinstance(pair.get("text"), str):
                problems.append(f"{key}: every local needs a string \"key\" and \"text\"")
                continue
            local = pair["key"]
            if local.lower() in (l.lower() for l in texts):
                problems.append(f"{key}: language {local} listed twice")
                continue
            texts[local] = pair["text"]
        for local in required_locals:
            text = next((t for l, t in texts.items() if l.lower() == local.lower()), None)
            if text is None:
                problems.append(f"{key}: no text for {local}")
            elif not text.strip():
                problems.append(f"{key}: empty text for {local}")
        filled = {l: t for l, t in texts.items() if t.strip()}
        if filled:
            check_entry_texts(key, filled, problems)
    return problems, keys


def readme_keys(readme_text):
    """Keys listed in the README's tables: rows that start with a backticked key."""
    return [m.group(1) for line in readme_text.splitlines() if (m := README_KEY_ROW.match(line.strip()))]


def check_readme(keys, listed):
    problems = []
    key_set, listed_set = set(keys), set(listed)
    for key in keys:
        if key not in listed_set:
            problems.append(f"{key}: not listed in the README")
    for key in listed:
        if key not in key_set:
            problems.append(f"README: lists {key}, which the text set does not have")
    return problems


def main(argv=None):
    root = Path(__file__).resolve().parents[2]
    default_texts = root / "src" / "Vokar.Game" / "assets" / "texts" / "texts.json"
    parser = argparse.ArgumentParser(description="Checks the game's text set.")
    parser.add_argument("texts", nargs="?", default=str(default_texts))
    parser.add_argument("--readme", help="README with the key tables (default: beside the text set)")
    parser.add_argument("--no-readme", action="store_true", help="skip the README comparison")
    parser.add_argument("--locals", default="en,ar", help="languages every key needs (default en,ar)")
    args = parser.parse_args(argv)

    path = Path(args.texts)
    try:
        data = json.loads(path.read_text(encoding="utf-8"))
    except (OSError, UnicodeDecodeError, json.JSONDecodeError) as error:
        print(f"{path}: cannot read the text set: {error}")
        return 1
    required = [l.strip() for l in args.locals.split(",") if l.strip()]
    problems, keys = check_text_set(data, required)
    if not args.no_readme:
        readme = Path(args.readme) if args.readme else path.parent / "README.md"
        try:
            problems += check_readme(keys, readme_keys(readme.read_text(encoding="utf-8")))
        except OSError as error:
            problems.append(f"{readme}: cannot read the README: {error}")
    for problem in problems:
        print(f"{path.name}: {problem}")
    if problems:
        print(f"{len(problems)} problem(s) in {len(keys)} keys")
        return 1
    print(f"{path.name}: {len(keys)} keys, all with {', '.join(required)}; no problems")
    return 0


if __name__ == "__main__":
    sys.exit(main())
