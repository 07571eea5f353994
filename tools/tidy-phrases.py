#!/usr/bin/env python3
"""Puts the Hangman phrase files into the exact form the game reads.

Every file in src/Pastimes/HangmanPhrases is rewritten: carriage returns, blanks at either end
and runs of blanks go, letters become capitals, empty lines and repeated lines go (the first
stays), and the lines are joined by line feeds with none after the last. It then lists what it
cannot mend: characters other than A to Z and blanks, a file that ends up empty, and a category
in the list with no file of its own. Exits 1 if there is any.

    tools/tidy-phrases.py
"""
import pathlib
import re
import sys

FOLDER = pathlib.Path(__file__).resolve().parent.parent / "src" / "Pastimes" / "HangmanPhrases"
LIST = "0 - List Of Phrase Categories"


def tidy(path, capitals):
    lines = []
    for line in path.read_text(encoding="utf-8").replace("\r", "").split("\n"):
        line = re.sub(" +", " ", line.strip())
        if capitals:
            line = line.upper()
        if line and line not in lines:
            lines.append(line)
    path.write_text("\n".join(lines), encoding="utf-8", newline="\n")
    return lines


def main():
    problems = []
    categories = tidy(FOLDER / LIST, capitals=False)
    for path in sorted(FOLDER.iterdir()):
        if path.name == LIST:
            continue
        phrases = tidy(path, capitals=True)
        if not phrases:
            problems.append(f"{path.name}: no phrases")
        for phrase in phrases:
            if not re.fullmatch("[A-Z]+( [A-Z]+)*", phrase):
                problems.append(f"{path.name}: {phrase!r} holds more than the letters A to Z and blanks")
        print(f"{path.name}: {len(phrases)} phrases")
    for category in categories:
        if not (FOLDER / category).is_file():
            problems.append(f"{LIST}: {category!r} has no phrase file")
    for problem in problems:
        print(problem, file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
