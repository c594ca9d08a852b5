#!/usr/bin/env python3
"""Checks the text table against the keys the app and its resources use.

- every entry of Data/languages has an id and a non-empty text in all six languages;
- ids are unique over all groups;
- the {n} placeholders of every translation match the English text, and no text holds a stray brace;
- every key listed in the key files next to this script (keys-*.txt, one key per line) is present;
- every text key named by Data/config, Data/database and the backend seed content is present.

Run from anywhere: python3 tools/textkeys/check.py
Exit status 0 when everything is in order, 1 otherwise.
"""
import glob
import json
import os
import re
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DATA = os.path.join(ROOT, "src", "Vantro", "resources", "Data")
SEED = os.path.join(ROOT, "src", "Backend", "Seed", "content.json")
LANGS = ["english", "chinese", "italian", "german", "indonesian", "french"]
PLACEHOLDER = re.compile(r"\{(\d+)\}")
# brand items whose values are text keys (the others are sprite names or colours)
BRAND_TEXT_ITEMS = ["titlebartext", "confirmtext", "signinicontext", "introheading", "introtext",
                    "tandcheading", "tandcsubheading", "tandctext"]


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def main():
    problems = []
    table = load(os.path.join(DATA, "languages.json"))
    if not isinstance(table, dict) or not table:
        print("languages.json: not a non-empty JSON object")
        return 1

    texts = {}
    for group, entries in table.items():
        if not isinstance(entries, list):
            problems.append(f"group {group!r}: not a list")
            continue
        for i, entry in enumerate(entries):
            where = f"group {group!r} entry {i}"
            if not isinstance(entry, dict):
                problems.append(f"{where}: not an object")
                continue
            key = entry.get("id")
            if not isinstance(key, str) or not key:
                problems.append(f"{where}: missing id")
                continue
            if key in texts:
                problems.append(f"{key}: duplicate id (also in group {texts[key][0]!r})")
                continue
            texts[key] = (group, entry)
            english = entry.get("english") if isinstance(entry.get("english"), str) else ""
            wanted = sorted(set(PLACEHOLDER.findall(english)))
            for lang in LANGS:
                text = entry.get(lang)
                if not isinstance(text, str) or not text.strip():
                    problems.append(f"{key}: no {lang} text")
                    continue
                if sorted(set(PLACEHOLDER.findall(text))) != wanted:
                    problems.append(f"{key}: {lang} placeholders differ from english")
                if "{" in PLACEHOLDER.sub("", text) or "}" in PLACEHOLDER.sub("", text):
                    problems.append(f"{key}: {lang} text holds a stray brace")
            extra = set(entry) - set(LANGS) - {"id"}
            if extra:
                problems.append(f"{key}: unknown members {sorted(extra)}")

    def need(key, source):
        if key and key not in texts:
            problems.append(f"{key}: used by {source} but missing")

    for path in sorted(glob.glob(os.path.join(os.path.dirname(__file__), "keys-*.txt"))):
        with open(path, encoding="utf-8") as f:
            for line in f:
                need(line.strip(), os.path.basename(path))

    config = load(os.path.join(DATA, "config.json"))
    for lang in config.get("languages", []):
        need(lang.get("label", ""), "config languages")
        if lang.get("text") not in LANGS:
            problems.append(f"config languages: unknown language {lang.get('text')!r}")
    for row in config.get("moreScreenVOs", []):
        need(row.get("btnText", ""), "config moreScreenVOs")
        page = row.get("textScroll") or {}
        for member in ("headingText", "text", "backBtnText"):
            need(page.get(member, ""), "config moreScreenVOs textScroll")

    database = load(os.path.join(DATA, "database.json"))
    for grade in database.get("grades", []):
        need(grade.get("label", ""), "database grades")
    for level in database.get("leveling", []):
        need(level.get("name", ""), "database leveling")
    for brand in database.get("brands", []):
        for item in BRAND_TEXT_ITEMS:
            value = (brand.get("items") or {}).get(item)
            if isinstance(value, str):
                need(value, f"database brand {brand.get('name')} item {item}")

    if os.path.exists(SEED):
        content = load(SEED)
        for template in content.get("templates", []):
            need(template.get("description", ""), "content templates")
        for subject in content.get("subjects", []):
            need(subject.get("name", ""), "content subjects")
        topics = {t.get("id"): t for t in content.get("topics", [])}
        for topic in topics.values():
            need(topic.get("name", ""), "content topics")
        for question in content.get("questions", []):
            topic = topics.get(question.get("topicId"), {})
            if topic.get("topicType") == "SURVEY":
                need(question.get("text", ""), "content survey questions")
                for option in question.get("options", []):
                    need(option.get("label", ""), "content survey options")

    for problem in problems:
        print(problem)
    print(f"{len(texts)} keys checked, {len(problems)} problem(s)")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
