#!/usr/bin/env python3
"""Regenerates the game's font: Latin (ASCII and Latin-1) plus every other character that a string
literal of the game's C# code, a level file or a text catalogue shows, cut from Noto Sans CJK SC.

Needs Debian's fonts-noto-cjk and fonttools (apt-get install fonts-noto-cjk fonttools); only when
regenerating, never at test time. Run from anywhere: tools/make-font-subset.py
The test FontCoverageTests reads the same texts with the same rules and fails when the shipped
font lacks a character, so run this after adding a label in Chinese.
"""
import json
import os
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE_DIRS = ["src/Velmora.Game", "src/Velmora.Desktop"]
# Level files and the text catalogues of every language.
JSON_DIRS = ["src/Velmora.Game/content/levels", "src/Velmora.Game/content/text"]
COLLECTION = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FACE_SC = 2  # the Simplified Chinese face of the collection
OUTPUT = "src/Velmora.Game/content/fonts/NotoSansCJKsc-Subset.otf"
LATIN = "U+0020-007E,U+00A0-00FF"


def literal_texts(source):
    """The contents of the string and character literals of a C# file, comments skipped.
    Mirrors CSharpLiterals in the tests; keep the two in step."""
    out = []
    i, n = 0, len(source)
    while i < n:
        c = source[i]
        if source.startswith("//", i):
            j = source.find("\n", i)
            i = n if j < 0 else j
        elif source.startswith("/*", i):
            j = source.find("*/", i + 2)
            i = n if j < 0 else j + 2
        elif c == '"' or c == "'" or (c in "@$" and i + 1 < n and source[i + 1] in '"@$'):
            i = read_literal(source, i, out)
        else:
            i += 1
    return out


def read_literal(s, i, out):
    verbatim = False
    while s[i] in "@$":
        verbatim |= s[i] == "@"
        i += 1
    quote = s[i]
    if quote == '"' and s.startswith('"""', i):
        # Raw literal: as many quotes close it as opened it.
        q = i
        while q < len(s) and s[q] == '"':
            q += 1
        fence = s[i:q]
        end = s.find(fence, q)
        end = len(s) if end < 0 else end
        out.append(s[q:end])
        return end + len(fence)
    i += 1
    buf = []
    while i < len(s):
        c = s[i]
        if verbatim and c == '"':
            if s.startswith('""', i):
                buf.append('"')
                i += 2
                continue
            break
        if not verbatim and c == "\\" and i + 1 < len(s):
            e = s[i + 1]
            if e == "u" and i + 6 <= len(s):
                buf.append(chr(int(s[i + 2:i + 6], 16)))
                i += 6
                continue
            if e == "U" and i + 10 <= len(s):
                buf.append(chr(int(s[i + 2:i + 10], 16)))
                i += 10
                continue
            buf.append({"n": "\n", "t": "\t", "r": "\r", "0": "\0"}.get(e, e))
            i += 2
            continue
        if c == quote or (c == "\n" and not verbatim):
            break
        buf.append(c)
        i += 1
    out.append("".join(buf))
    return i + 1


def json_texts(value, out):
    if isinstance(value, str):
        out.append(value)
    elif isinstance(value, list):
        for v in value:
            json_texts(v, out)
    elif isinstance(value, dict):
        for v in value.values():
            json_texts(v, out)


def game_characters():
    texts = []
    for rel in SOURCE_DIRS:
        for folder, _, files in os.walk(os.path.join(ROOT, rel)):
            if os.sep + "bin" in folder or os.sep + "obj" in folder:
                continue
            for name in sorted(files):
                if name.endswith(".cs"):
                    with open(os.path.join(folder, name), encoding="utf-8") as f:
                        texts.extend(literal_texts(f.read()))
    for rel in JSON_DIRS:
        folder = os.path.join(ROOT, rel)
        if not os.path.isdir(folder):
            continue
        for name in sorted(os.listdir(folder)):
            if name.endswith(".json"):
                with open(os.path.join(folder, name), encoding="utf-8") as f:
                    try:
                        json_texts(json.load(f), texts)
                    except ValueError as e:
                        sys.exit(f"{name}: not valid JSON ({e}); fix it first")
    # Latin-1 comes in by range; only what lies beyond it needs listing.
    return sorted({ch for t in texts for ch in t if ord(ch) > 0xFF})


def main():
    if not os.path.exists(COLLECTION):
        sys.exit(f"{COLLECTION} is missing: apt-get install fonts-noto-cjk fonttools")
    chars = game_characters()
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as f:
        f.write("".join(chars))
        text_file = f.name
    out = os.path.join(ROOT, OUTPUT)
    os.makedirs(os.path.dirname(out), exist_ok=True)
    try:
        subprocess.run([
            "pyftsubset", COLLECTION, f"--font-number={FACE_SC}",
            f"--text-file={text_file}", f"--unicodes={LATIN}",
            # raylib does no shaping and no hinting: layout tables and hints are dead weight.
            "--layout-features=", "--no-hinting", "--drop-tables+=GSUB,GPOS,GDEF,BASE,VORG",
            "--name-IDs=*", "--name-languages=*", "--notdef-outline",
            f"--output-file={out}",
        ], check=True)
    finally:
        os.unlink(text_file)
    print(f"{OUTPUT}: Latin-1 and {len(chars)} further characters, {os.path.getsize(out)} bytes")


if __name__ == "__main__":
    main()
