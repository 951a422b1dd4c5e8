"""Tests of the text-set checker: python3 -m unittest discover -s tools/texts"""

import unittest

from check import check_readme, check_text_set, readme_keys


def entry(key, en, ar):
    return {"key": key, "locals": [{"key": "en", "text": en}, {"key": "ar", "text": ar}]}


class TextSetCheckTests(unittest.TestCase):
    # Each case: a name, the entries of a small set, and a piece of the one problem expected (None: clean).
    CASES = [
        ("clean set", [entry("label_score", "Score: {0}", "النتيجة: {0}")], None),
        ("aligned format item matches", [entry("code", "{0,3:000}", "رمز {0,3:000}")], None),
        ("escaped braces are text", [entry("braces", "{{0}} and {0}", "{{0}} و {0}")], None),
        ("rich text in both", [entry("coin", "<color=#CFFB66>{0}</color> <sprite=1>",
                                     "<color=#CFFB66>{0}</color> عملة <sprite=1>")], None),
        ("duplicate key", [entry("label_time", "Time", "الوقت"),
                           entry("label_time", "Clock", "الساعة")], "duplicate key"),
        ("missing Arabic", [{"key": "label_time", "locals": [{"key": "en", "text": "Time"}]}],
         "no text for ar"),
        ("blank English", [entry("label_time", "  ", "الوقت")], "empty text for en"),
        ("language listed twice", [{"key": "label_time", "locals": [
            {"key": "en", "text": "Time"}, {"key": "EN", "text": "Clock"}, {"key": "ar", "text": "الوقت"}]}],
         "listed twice"),
        ("placeholder lost in Arabic", [entry("store_owned", "You have: {0}", "لديك")], "format items"),
        ("placeholder renumbered", [entry("pair", "{0} of {1}", "{0} من {0}")], "format items"),
        ("stray brace", [entry("broken", "You have {0", "لديك {0}")], "stray brace"),
        ("sprite tag dropped", [entry("coin", "{0} <sprite=1>", "{0} عملة")], "rich-text tags"),
        ("color tags out of order", [entry("score", "<color=#CFFB66>{0}</color>", "</color>{0} نقطة<color=#CFFB66>")],
         "not closed"),
        ("shaped Arabic", [entry("label_time", "Time", "الوقت \uFEE7\uFEE8")], "already shaped"),
        ("bidi mark", [entry("label_time", "Time", "\u200Fالوقت")], "bidi control"),
        ("Arabic slot holds English", [entry("label_time", "Time", "Time")], "no Arabic letter"),
        ("trailing space", [entry("label_time", "Time ", "الوقت")], "white space"),
        ("key not snake case", [entry("Label-Time", "Time", "الوقت")], "lower_snake_case"),
    ]

    def test_cases(self):
        for name, entries, expected in self.CASES:
            with self.subTest(name):
                problems, _ = check_text_set({"localizedTexts": entries}, ["en", "ar"])
                if expected is None:
                    self.assertEqual([], problems)
                else:
                    self.assertEqual(1, len(problems), problems)
                    self.assertIn(expected, problems[0])

    def test_wrong_top_level_shape_is_reported(self):
        for data in ([], {"texts": []}, {"localizedTexts": {}}):
            with self.subTest(data=data):
                problems, keys = check_text_set(data, ["en", "ar"])
                self.assertEqual([], keys)
                self.assertEqual(1, len(problems))

    def test_readme_and_set_must_list_the_same_keys(self):
        readme = "| Key | Text |\n|---|---|\n| `label_time` | Time |\n| `label_gone` | old |\n"
        problems = check_readme(["label_time", "label_new"], readme_keys(readme))
        self.assertEqual(2, len(problems))
        self.assertIn("label_new: not listed", problems[0])
        self.assertIn("lists label_gone", problems[1])


if __name__ == "__main__":
    unittest.main()
