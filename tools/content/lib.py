"""Shared pieces of the content pipeline: the alphabets, the word-list reader and the letter rule."""
import json
import os
import re
from dataclasses import dataclass

CATEGORIES = ["name", "plant", "animal", "place", "thing"]
# The letter record's item arrays, in category order (Name = 0 ... Thing = 4).
ARRAYS = ["names", "plants", "animals", "places", "things"]

ALPHABETS = {
    "EN": {"path": "alphabets/EN", "letters": list("ABCDEFGHIJKLMNOPQRSTUVWXYZ")},
    "AR": {"path": "alphabets/AR", "letters": list("ابتثجحخدذرزسشصضطظعغفقكلمنهوي")},
}
# Record ids: the alphabet has id N, its letters N+1, N+2, ...
ALPHABET_IDS = {"EN": 100, "AR": 200}

# Pictures the game's screens show as icons (tutorial characters, finish and store art, the house ads, the
# development scenes), by emoji. They are built whatever the word list holds, so a word dropped from a pack
# never takes a screen's picture with it.
SCREEN_PICTURES = {
    "coin": "🪙", "crown": "👑", "dromedary-camel": "🐪", "palm-tree": "🌴", "mosque": "🕌",
    "electric-light-bulb": "💡", "black-scissors": "✂️", "hourglass": "⌛", "envelope": "✉️",
    "first-place-medal": "🥇", "owl": "🦉", "robot-face": "🤖", "fox-face": "🦊", "panda-face": "🐼",
    "lion-face": "🦁", "red-apple": "🍎", "rocket": "🚀", "mantelpiece-clock": "🕰️", "television": "📺",
    "trophy": "🏆", "ribbon": "🎀", "seedling": "🌱", "herb": "🌿", "house-building": "🏠",
    "world-map": "🗺️", "mouse-face": "🐭", "zebra-face": "🦓",
}

ALEF_FORMS = {"أ": "ا", "إ": "ا", "آ": "ا", "ٱ": "ا"}
ARTICLE = "ال"


def first_letter(lang, word):
    """The letter a word is filed under. Arabic: a leading definite article is skipped and the
    hamza forms of alef count as alef. English: the first letter, upper-cased."""
    if lang == "AR":
        if word.startswith(ARTICLE) and len(word) > 2:
            word = word[2:]
        c = word[0]
        return ALEF_FORMS.get(c, c)
    return word[0].upper()


@dataclass
class Entry:
    lang: str
    letter: str
    category: str
    word: str
    kind: str  # emoji | art | flag | name
    ref: str  # emoji code points, drawing slug, flag code or name id
    gender: str
    svg: str  # source artwork for emoji and drawings
    picture: str  # path relative to the pictures folder
    key: str
    also: str = ""  # other letters whose word a child may say for the picture


def slug(text):
    return re.sub(r"[^a-z0-9]+", "-", text.lower()).strip("-")


def load_emoji(emoji_json):
    """Unified code points (upper-case hex joined by '-') -> emoji.json entry, also for the
    non-qualified spelling (without FE0F)."""
    table = {}
    for e in json.load(open(emoji_json, encoding="utf-8")):
        table[e["unified"]] = e
        if e.get("non_qualified"):
            table.setdefault(e["non_qualified"], e)
    return table


def twemoji_file(twemoji_dir, points):
    full = "-".join(points).lower()
    bare = "-".join(p for p in points if p != "FE0F").lower()
    for name in (full, bare):
        path = os.path.join(twemoji_dir, name + ".svg")
        if os.path.exists(path):
            return path
    return None


def emoji_artwork(emoji, twemoji_dir, picture):
    """(code points, artwork file, file stem) of an emoji, or None when twemoji has no artwork for it."""
    points = [f"{ord(c):04X}" for c in picture]
    ref = "-".join(points)
    info = emoji.get(ref) or emoji.get("-".join(p for p in points if p != "FE0F"))
    svg = twemoji_file(twemoji_dir, points)
    if not info or not svg:
        return None
    return ref, svg, slug(info["name"])


def screen_pictures(twemoji_dir, emoji_json):
    """(picture file, artwork file) of every screen picture; raises when one has no artwork or its emoji
    is named otherwise than the file the screens ask for."""
    emoji = load_emoji(emoji_json)
    found = []
    for name, picture in SCREEN_PICTURES.items():
        art = emoji_artwork(emoji, twemoji_dir, picture)
        if art is None or art[2] != name:
            raise ValueError(f"screen picture {name}: {picture} has no twemoji artwork of that name")
        found.append((name + ".png", art[1]))
    return found


ART_SLUG = r"[a-z0-9]+(-[a-z0-9]+)*"
# Our own drawings sit beside the twemoji artwork on one board, so they share its 36-unit canvas.
ART_VIEWBOX = "0 0 36 36"


def art_problems(path):
    """What keeps one of our drawings from being built like a twemoji picture: it must be a
    self-contained SVG on the 36-unit canvas, with no text (it would not follow the language) and no
    embedded or linked image (a drawing is vector shapes only)."""
    import xml.etree.ElementTree as ET
    try:
        root = ET.parse(path).getroot()
    except (OSError, ET.ParseError) as e:
        return [f"cannot read {os.path.basename(path)}: {e}"]
    problems = []
    if root.tag != "{http://www.w3.org/2000/svg}svg":
        problems.append(f"{os.path.basename(path)} is not an SVG drawing")
    if root.get("viewBox") != ART_VIEWBOX:
        problems.append(f"{os.path.basename(path)} must have viewBox=\"{ART_VIEWBOX}\"")
    for el in root.iter():
        name = el.tag.rsplit("}", 1)[-1]
        if name in ("text", "image", "script", "foreignObject"):
            problems.append(f"{os.path.basename(path)} holds a <{name}> element")
            break
        if any(k.endswith("href") and not v.startswith("#") for k, v in el.attrib.items()):
            problems.append(f"{os.path.basename(path)} links outside itself")
            break
    return problems


def also_letters_problem(lang, letter, also):
    """What is wrong with an item's other letters (the sixth column): each must be a letter of the
    alphabet, once, and not the item's own letter. None when they are sound or absent."""
    letters = ALPHABETS[lang]["letters"]
    for c in also:
        if c not in letters:
            return f"also-letter {c!r} is not a letter of {lang}"
        if c == letter:
            return f"also-letter {c} is the word's own letter"
    if len(set(also)) != len(also):
        return f"also-letters {also} repeat a letter"
    return None


def read_words(path, twemoji_dir, flag_dir, emoji_json, art_dir=None):
    """Parses words.tsv into entries; returns (entries, errors)."""
    art_dir = art_dir or os.path.join(os.path.dirname(os.path.abspath(path)), "art")
    emoji = load_emoji(emoji_json)
    entries, errors = [], []
    for n, line in enumerate(open(path, encoding="utf-8"), 1):
        line = line.rstrip("\n")
        if not line.strip() or line.startswith("#"):
            continue
        cols = line.split("\t")
        where = f"words.tsv:{n}"
        if len(cols) not in (5, 6):
            errors.append(f"{where}: expected 5 or 6 tab-separated columns, found {len(cols)}")
            continue
        lang, letter, category, word, picture = (c.strip() for c in cols[:5])
        also = cols[5].strip() if len(cols) == 6 else ""
        if lang not in ALPHABETS:
            errors.append(f"{where}: unknown language {lang}")
            continue
        if letter not in ALPHABETS[lang]["letters"]:
            errors.append(f"{where}: {letter} is not a letter of {lang}")
        if category not in CATEGORIES:
            errors.append(f"{where}: unknown category {category}")
        if not word or first_letter(lang, word) != letter:
            errors.append(f"{where}: '{word}' does not start with {letter}")
        also_problem = also_letters_problem(lang, letter, also)
        if also_problem:
            errors.append(f"{where}: {also_problem}")
        gender, svg = "", ""
        if picture.startswith("flag:"):
            kind, ref = "flag", picture[5:]
            if not os.path.exists(os.path.join(flag_dir, ref + ".svg")):
                errors.append(f"{where}: no flag {ref}")
            pic, stem = f"countries/{ref}.png", f"country-{ref}"
        elif picture.startswith("art:"):
            kind, ref = "art", picture[4:]
            if not re.fullmatch(ART_SLUG, ref):
                errors.append(f"{where}: art picture must be art:slug (lower-case letters, digits, '-')")
                continue
            svg = os.path.join(art_dir, ref + ".svg")
            if not os.path.isfile(svg):
                errors.append(f"{where}: no drawing art/{ref}.svg")
                continue
            problems = art_problems(svg)
            if problems:
                errors.extend(f"{where}: {p}" for p in problems)
                continue
            pic, stem = f"art/{ref}.png", f"art-{ref}"
        elif picture.startswith("name:"):
            parts = picture.split(":")
            if len(parts) != 3 or parts[2] not in ("m", "f") or not re.fullmatch(r"[a-z0-9]+", parts[1]):
                errors.append(f"{where}: name picture must be name:id:m|f")
                continue
            kind, ref, gender = "name", parts[1], parts[2]
            pic, stem = f"names/{lang.lower()}-{ref}.png", ref
        else:
            kind = "emoji"
            art = emoji_artwork(emoji, twemoji_dir, picture)
            if art is None:
                errors.append(f"{where}: no twemoji artwork for {picture} "
                              f"({'-'.join(f'{ord(c):04X}' for c in picture)})")
                continue
            ref, svg, stem = art
            pic = stem + ".png"
        entries.append(Entry(lang, letter, category, word, kind, ref, gender, svg, pic,
                             f"{lang.lower()}-{category}-{stem}", also))
    errors.extend(validate(entries))
    return entries, errors


def validate(entries):
    """Rules over the whole list: unique keys and words, and a picture belongs to one letter only
    within a language (otherwise a board could show it as both a right and a wrong choice)."""
    errors = []
    seen_keys, seen_words, picture_letter = {}, {}, {}
    for e in entries:
        if e.key in seen_keys:
            errors.append(f"duplicate key {e.key}")
        seen_keys[e.key] = e
        wk = (e.lang, e.category, e.word)
        if wk in seen_words:
            errors.append(f"duplicate word {e.lang} {e.category} {e.word}")
        seen_words[wk] = e
        pk = (e.lang, e.picture)
        if pk in picture_letter and picture_letter[pk] != e.letter:
            errors.append(f"{e.lang}: picture {e.picture} used under {picture_letter[pk]} and {e.letter}")
        picture_letter.setdefault(pk, e.letter)
    return errors
