"""Tests of the content check and the letter rule, on a small pack built in a temporary folder.

Run: python3 -m unittest discover -s tools/content -p 'test_*.py'
"""
import copy
import json
import os
import shutil
import subprocess
import sys
import tempfile
import unittest

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import lib  # noqa: E402

SHIPPED = os.path.join(HERE, "..", "..", "src", "Vokar.Game", "assets")
META = {"createdBy": "t", "createdDate": "d", "lastModifiedBy": "t", "lastModifiedDate": "d"}


def record(rid, letter, **arrays):
    rec = {"__meta__": dict(META), "id": rid, "order": rid, "parentId": 0, "letter": letter}
    for a in lib.ARRAYS:
        rec[a] = arrays.get(a, [])
    return rec


def write_json(path, data):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False)


def item(key, title, url):
    return {"uniqueKey": key, "title": title, "url": url}


DRAWING = '<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 36 36"><circle cx="18" cy="18" r="9" fill="#FFCC4D"/></svg>'

BASE_PACKS = {
    "EN": {"A": record(1, "A", plants=[item("en-apple", "Apple", "apple.png")]),
           "B": record(2, "B", plants=[item("en-banana", "Banana", "banana.png")])},
    "AR": {"ا": record(3, "ا", places=[item("ar-ar", "الأرجنتين", "countries/ar.png")]),
           "ع": record(4, "ع", places=[item("ar-iq", "العراق", "countries/iq.png")])},
}


class ContentCheckTest(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.mkdtemp()
        self.addCleanup(shutil.rmtree, self.dir)
        self.packs = copy.deepcopy(BASE_PACKS)
        self.flag_names = {"FR": {"en": "France", "ar": "فرنسا"}}
        self.pictures = {"apple.png": "red-apple.png", "banana.png": "banana.png",
                         "countries/ar.png": "countries/ar.png", "countries/iq.png": "countries/iq.png"}
        self.pictures.update({n + ".png": n + ".png" for n in lib.SCREEN_PICTURES})
        # One of our own drawings; a shipped PNG stands in for the built one.
        self.packs["AR"]["ع"]["things"] = [dict(item("ar-thing-art-bell", "عجلة", "art/bell.png"), alsoLetters="د")]
        self.pictures["art/bell.png"] = "banana.png"
        self.art = {"bell": DRAWING}

    def run_check(self, env=None):
        a = os.path.join(self.dir, "assets")
        art = os.path.join(self.dir, "art")
        shutil.rmtree(art, ignore_errors=True)
        os.makedirs(art)
        for slug, text in self.art.items():
            with open(os.path.join(art, slug + ".svg"), "w") as f:
                f.write(text)
        shutil.rmtree(a, ignore_errors=True)
        for target, source in self.pictures.items():
            os.makedirs(os.path.dirname(os.path.join(a, "pictures", target)), exist_ok=True)
            if source is not None:
                shutil.copy(os.path.join(SHIPPED, "pictures", source) if not os.path.isabs(source) else source,
                            os.path.join(a, "pictures", target))
        os.makedirs(os.path.join(a, "content", "alphabets"))
        os.makedirs(os.path.join(a, "flags"))
        alphabets = [{"name": "EN", "path": "alphabets/EN", "letters": ["A", "B"]},
                     {"name": "AR", "path": "alphabets/AR", "letters": ["ا", "ع"]}]
        write_json(os.path.join(a, "content", "alphabets.json"), alphabets)
        for name, tree in self.packs.items():
            write_json(os.path.join(a, "content", "alphabets", name + ".json"), tree)
        for f in ("fr.png", "fallback.png"):
            shutil.copy(os.path.join(SHIPPED, "flags", f), os.path.join(a, "flags", f))
        write_json(os.path.join(a, "flags", "flag_database.json"),
                   {"flags": [{"name": "FR", "file": "fr.png"}], "fallbackFlag": "fallback.png",
                    "countryNames": "names.json"})
        texts = {"localizedTexts": [{"key": k, "locals": [{"key": l, "text": t} for l, t in v.items()]}
                                    for k, v in self.flag_names.items()]}
        write_json(os.path.join(a, "flags", "names.json"), texts)
        done = subprocess.run([sys.executable, os.path.join(HERE, "check")], capture_output=True, text=True,
                              env=dict(os.environ, VOKAR_ASSETS=a, VOKAR_ART=art, **(env or {})))
        return done.returncode, done.stdout

    def test_a_sound_pack_passes_and_prints_coverage(self):
        code, out = self.run_check()
        self.assertEqual(0, code, out)
        self.assertIn("EN  cells with 3+ items: 0, 1-2: 2, empty: 8", out)

    def test_board_figures_follow_the_game_tuning(self):
        # A has 4 plants and 1 animal: with 3 right answers a category, 3 + 1 right answers on a board of
        # 75 and C(4,3) = 4 different sets; B has a single item, so its boards never change.
        self.packs["EN"]["A"]["plants"] += [item(f"en-a{i}", f"Apple {i}", "apple.png") for i in range(3)]
        self.packs["EN"]["A"]["animals"] = [item("en-ant", "Ant", "apple.png")]
        code, out = self.run_check()
        self.assertEqual(0, code, out)
        self.assertRegex(out, r"EN    A .* 4 \( 95% wrong\) +4\n")
        self.assertRegex(out, r"EN    B .* 1 \( 99% wrong\) +1   ALWAYS THE SAME")
        self.assertIn("EN  letters whose boards always hold the same right answers: B", out)

        tuning = os.path.join(self.dir, "Tuning.cs")
        with open(tuning, "w") as f:
            f.write('new("correct_choices_per_category", 2),\nnew("choices_per_category", 10),\n')
        code, out = self.run_check({"VOKAR_TUNING": tuning})
        self.assertEqual(0, code, out)
        self.assertRegex(out, r"EN    A .* 3 \( 94% wrong\) +6\n")

        with open(tuning, "w") as f:
            f.write('new("choices_per_category", 10),\n')
        code, out = self.run_check({"VOKAR_TUNING": tuning})
        self.assertEqual(1, code, out)
        self.assertIn("no default for correct_choices_per_category", out)

    def test_faults_are_reported(self):
        bad_png = os.path.join(self.dir, "bad.png")
        with open(os.path.join(SHIPPED, "pictures", "banana.png"), "rb") as f, open(bad_png, "wb") as out:
            out.write(f.read()[:300])
        cases = [
            ("word under the wrong letter",
             lambda: self.packs["EN"]["A"]["plants"].append(item("en-b", "Berry", "apple.png")),
             "'Berry' does not start with A"),
            ("article-word filed under alef",
             lambda: self.packs["AR"]["ا"]["places"].append(item("ar-x", "العراق", "countries/ar.png")),
             "'العراق' does not start with ا"),
            ("repeated key",
             lambda: self.packs["EN"]["B"]["plants"].append(item("en-apple", "Bean", "banana.png")),
             "uniqueKey en-apple is used twice"),
            ("misnamed field",
             lambda: self.packs["EN"]["B"]["plants"].__setitem__(0, {"uniquekey": "k", "title": "Banana",
                                                                     "url": "banana.png"}),
             "must hold non-empty ['uniqueKey', 'title', 'url']"),
            ("also-letter outside the alphabet",
             lambda: self.packs["EN"]["B"]["plants"][0].__setitem__("alsoLetters", "Cé"),
             "also-letter 'é' is not a letter of EN"),
            ("also-letter that is the word's own",
             lambda: self.packs["AR"]["ا"]["places"][0].__setitem__("alsoLetters", "عا"),
             "also-letter ا is the word's own letter"),
            ("record field missing",
             lambda: self.packs["EN"]["B"].pop("things"),
             "fields must be exactly"),
            ("missing picture", lambda: self.pictures.__setitem__("banana.png", None),
             "missing picture"),
            ("truncated picture", lambda: self.pictures.__setitem__("banana.png", bad_png),
             "undecodable picture"),
            ("picture of the wrong size", lambda: self.pictures.__setitem__("banana.png", os.path.abspath(
                os.path.join(SHIPPED, "flags", "fr.png"))), "expected 256x256"),
            ("one picture under two letters",
             lambda: self.packs["EN"]["B"]["things"].append(item("en-ball", "Ball", "apple.png")),
             "picture apple.png is also used under A"),
            ("picture no pack uses", lambda: self.pictures.__setitem__("spare.png", "banana.png"),
             "is not used by any pack or screen"),
            ("screen picture missing", lambda: self.pictures.pop("ribbon.png"), "missing picture"),
            ("letter without a record", lambda: self.packs["EN"].pop("B"), "no record for letter B"),
            ("shipped drawing whose source is gone", lambda: self.art.pop("bell"),
             "picture art/bell.png has no drawing"),
            ("drawing no pack uses", lambda: self.art.__setitem__("spare", DRAWING),
             "drawing art/spare.svg is not used by any pack"),
            ("drawing off the emoji canvas", lambda: self.art.__setitem__("bell", DRAWING.replace("0 0 36 36", "0 0 64 64")),
             'bell.svg must have viewBox="0 0 36 36"'),
            ("drawing with text in it", lambda: self.art.__setitem__("bell", DRAWING.replace("</svg>", "<text>B</text></svg>")),
             "bell.svg holds a <text> element"),
            ("country without an Arabic name", lambda: self.flag_names["FR"].pop("ar"),
             "FR lacks an English or Arabic country name"),
        ]
        for name, spoil, message in cases:
            with self.subTest(name):
                self.setUp()
                spoil()
                code, out = self.run_check()
                self.assertEqual(1, code, out)
                self.assertIn(message, out)


class WordListTest(unittest.TestCase):
    """The art: picture kind of words.tsv, read without any node package."""

    def read(self, lines, drawings):
        d = tempfile.mkdtemp()
        self.addCleanup(shutil.rmtree, d)
        os.makedirs(os.path.join(d, "art"))
        for slug, text in drawings.items():
            with open(os.path.join(d, "art", slug + ".svg"), "w") as f:
                f.write(text)
        with open(os.path.join(d, "words.tsv"), "w", encoding="utf-8") as f:
            f.write("".join("\t".join(line) + "\n" for line in lines))
        with open(os.path.join(d, "emoji.json"), "w") as f:
            f.write("[]")
        return lib.read_words(os.path.join(d, "words.tsv"), d, d, os.path.join(d, "emoji.json"))

    def test_a_drawing_is_built_as_its_own_picture(self):
        entries, errors = self.read([("EN", "W", "plant", "Walnut", "art:walnut"),
                                     ("AR", "ج", "plant", "جوز", "art:walnut")], {"walnut": DRAWING})
        self.assertEqual([], errors)
        self.assertEqual([("art", "art/walnut.png", "en-plant-art-walnut"), ("art", "art/walnut.png", "ar-plant-art-walnut")],
                         [(e.kind, e.picture, e.key) for e in entries])

    def test_bad_drawings_are_refused(self):
        cases = [
            ("no such file", "art:acorn", {}, "no drawing art/acorn.svg"),
            ("a path, not a slug", "art:../words", {}, "art picture must be art:slug"),
            ("upper case", "art:Acorn", {"Acorn": DRAWING}, "art picture must be art:slug"),
            ("not XML", "art:acorn", {"acorn": "<svg"}, "cannot read acorn.svg"),
            ("linked image", "art:acorn", {"acorn": DRAWING.replace("</svg>", '<image href="x.png"/></svg>')},
             "holds a <image> element"),
        ]
        for name, picture, drawings, message in cases:
            with self.subTest(name):
                entries, errors = self.read([("EN", "A", "plant", "Acorn", picture)], drawings)
                self.assertEqual([], entries)
                self.assertTrue(any(message in e for e in errors), errors)

    def test_other_letters_a_child_may_name_the_picture_with(self):
        cases = [
            ("none", "", None),
            ("one", "س", None),
            ("two", "سح", None),
            ("not a letter", "x", "also-letter 'x' is not a letter of AR"),
            ("its own letter", "ض", "also-letter ض is the word's own letter"),
            ("repeated", "سس", "also-letters سس repeat a letter"),
        ]
        for name, also, message in cases:
            with self.subTest(name):
                entries, errors = self.read([("AR", "ض", "animal", "ضب", "art:dhub", also)], {"dhub": DRAWING})
                if message is None:
                    self.assertEqual([], errors)
                    self.assertEqual(also, entries[0].also)
                else:
                    self.assertTrue(any(message in e for e in errors), errors)

    def test_one_drawing_under_two_letters_is_refused(self):
        _, errors = self.read([("EN", "W", "plant", "Walnut", "art:walnut"),
                               ("EN", "N", "plant", "Nut", "art:walnut")], {"walnut": DRAWING})
        self.assertIn("EN: picture art/walnut.png used under W and N", errors)


class FirstLetterTest(unittest.TestCase):
    def test_letter_rule(self):
        cases = [("EN", "apple", "A"), ("AR", "أسد", "ا"), ("AR", "إبرة", "ا"), ("AR", "آدم", "ا"),
                 ("AR", "ألمانيا", "ا"), ("AR", "الأردن", "ا"), ("AR", "العراق", "ع"), ("AR", "الهند", "ه"),
                 ("AR", "ليمون", "ل"), ("AR", "لؤي", "ل")]
        for lang, word, letter in cases:
            with self.subTest(word):
                self.assertEqual(letter, lib.first_letter(lang, word))


if __name__ == "__main__":
    unittest.main()
