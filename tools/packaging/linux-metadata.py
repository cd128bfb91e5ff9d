#!/usr/bin/env python3
"""The menu entry and the software centres' metainfo of the Linux packages, in every language the game
speaks, for tools/package.sh. Uses only the standard library.

  linux-metadata.py LANG_DIR CHANGELOG VERSION WEB_PAGE OUT_DIR

reads packaging/linux/quorrel.desktop and com.quorrel.puzzles.metainfo.xml beside this script's
packaging folder, and writes both into OUT_DIR with the package.* words of LANG_DIR/*.txt (English as
the untranslated text, every other language as its translation), the releases of CHANGELOG, whose
newest entry must be VERSION, and the game's web page WEB_PAGE as the homepage, the screenshots'
paths taken beside it; an empty WEB_PAGE leaves out the homepage and the screenshots.
"""
import email.utils
import html
import os
import re
import sys
import urllib.parse

HERE = os.path.dirname(os.path.abspath(__file__))
LINUX = os.path.join(HERE, "..", "..", "packaging", "linux")
DESKTOP = "quorrel.desktop"
METAINFO = "com.quorrel.puzzles.metainfo.xml"
REFERENCE = "en"
# Each desktop entry key, with the word of the language files it takes.
DESKTOP_WORDS = {"Name": "package.name", "GenericName": "package.generic_name",
                 "Comment": "package.summary", "Keywords": "package.keywords"}


def words(lang_dir):
    """Every language's package.* words, by language code; the reference language first."""
    table = {}
    for name in sorted(os.listdir(lang_dir)):
        if not name.endswith(".txt"):
            continue
        found = {}
        for line in open(os.path.join(lang_dir, name), encoding="utf-8-sig"):
            line = line.strip()
            if line.startswith("package.") and "=" in line:
                key, value = (s.strip() for s in line.split("=", 1))
                if value:
                    found[key] = value
        table[name[:-4]] = found
    missing = [k for k in DESKTOP_WORDS.values() if k not in table.get(REFERENCE, {})]
    if missing:
        sys.exit(f"linux-metadata: {REFERENCE}.txt lacks {', '.join(missing)}")
    return dict(sorted(table.items(), key=lambda kv: (kv[0] != REFERENCE, kv[0])))


def releases(changelog, version):
    """The changelog's entries as (version, date, bullet texts), newest first."""
    entries = []
    for block in re.split(r"\n(?=\S)", open(changelog, encoding="utf-8").read().strip()):
        head = re.match(r"\S+ \(([^)]+)\)", block)
        trailer = re.search(r"^ -- .+?>  (.+)$", block, re.M)
        if not head or not trailer:
            sys.exit(f"linux-metadata: {changelog}: an entry without its version line or its trailer")
        date = email.utils.parsedate_to_datetime(trailer.group(1)).strftime("%Y-%m-%d")
        bullets = [" ".join(b.split()) for b in re.findall(r"^  \* (.+?)(?=^  \*|^ -- )", block, re.M | re.S)]
        entries.append((head.group(1), date, bullets))
    if entries[0][0] != version:
        sys.exit(f"linux-metadata: the newest entry of {changelog} is {entries[0][0]}, not {version}: add one for {version}")
    return entries


def desktop_entry(table):
    out = []
    for line in open(os.path.join(LINUX, DESKTOP), encoding="utf-8"):
        key = line.split("=", 1)[0]
        if line.startswith("#"):
            continue
        if key in DESKTOP_WORDS:
            word = DESKTOP_WORDS[key]
            out.append(f"{key}={table[REFERENCE][word]}\n")
            out += [f"{key}[{code}]={w[word]}\n" for code, w in table.items() if code != REFERENCE and word in w]
        else:
            out.append(line)
    return "".join(out)


def web_page(text, page):
    """The homepage and the screenshots, beside the game's web page; neither without one (a screenshot
    must be a full web address, so a path of the source tree cannot stand in)."""
    if not page:
        text = re.sub(r"  <url type=\"homepage\">@WEB_PAGE@</url>\n", "", text)
        return re.sub(r"  <screenshots>.*?</screenshots>\n", "", text, flags=re.S)
    text = text.replace("@WEB_PAGE@", html.escape(page, quote=False))
    return re.sub(r"<image>(.*?)</image>",
                  lambda m: f"<image>{html.escape(urllib.parse.urljoin(page, m.group(1)), quote=False)}</image>", text)


def metainfo(table, entries, page):
    text = open(os.path.join(LINUX, METAINFO), encoding="utf-8").read()
    text = re.sub(r"<!--.*?-->\n", "", text, flags=re.S)
    text = web_page(text, page)
    for tag, word in (("name", "package.name"), ("summary", "package.summary")):
        lines = [f"  <{tag}>{html.escape(table[REFERENCE][word], quote=False)}</{tag}>"]
        lines += [f'  <{tag} xml:lang="{code}">{html.escape(w[word], quote=False)}</{tag}>'
                  for code, w in table.items() if code != REFERENCE and word in w]
        text = re.sub(rf"  <{tag}>.*?</{tag}>", lambda _: "\n".join(lines), text, count=1)
    keywords = ["  <keywords>"]
    for code, w in table.items():
        lang = "" if code == REFERENCE else f' xml:lang="{code}"'
        keywords += [f"    <keyword{lang}>{html.escape(k, quote=False)}</keyword>"
                     for k in w.get("package.keywords", "").split(";") if k]
    text = re.sub(r"  <keywords>.*?</keywords>", lambda _: "\n".join(keywords + ["  </keywords>"]), text, flags=re.S)
    release = ["  <releases>"]
    for version, date, bullets in entries:
        items = "".join(f"<li>{html.escape(b, quote=False)}</li>" for b in bullets)
        release.append(f'    <release version="{version}" date="{date}"><description><ul>{items}</ul></description></release>')
    text = text.replace("  <releases/>", "\n".join(release + ["  </releases>"]))
    return text


if __name__ == "__main__":
    lang_dir, changelog, version, page, out = sys.argv[1:]
    table = words(lang_dir)
    entries = releases(changelog, version)
    with open(os.path.join(out, DESKTOP), "w", encoding="utf-8") as f:
        f.write(desktop_entry(table))
    with open(os.path.join(out, METAINFO), "w", encoding="utf-8") as f:
        f.write(metainfo(table, entries, page))
