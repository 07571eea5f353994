# A game of Hangman as a listener plays it: a category picked from the list by its name, then
# letter keys pressed by name, the most common letters first, each key's name and the phrase read
# after every guess, until the tree says the game is won or lost.
import re

import pyatspi

import atspi_client as client

LETTERS = "ETAOINSHRDLUCMWFGYPBVKJXQZ"
KEY = re.compile(r"^([A-Z]): (right|wrong|not guessed)$")
WIN, LOSE = "You win!", "Out of guesses"


def phrase(app):
    """The phrase's words as read: a list of words, each a list of letters and None for a blank."""
    node = next((n for n in client.nodes_with(app, pyatspi.ROLE_LABEL) if n.name.startswith("Phrase: ")), None)
    if node is None:
        return None
    match = re.match(r"^Phrase: (.*), (\d+|no) letters? to find$", node.name)
    if match is None:
        client.fail(app, "the phrase reads '" + node.name + "'")
    words = [[None if t == "blank" else t for t in w.split(" ")] for w in match[1].split(", ")]
    blanks = sum(t is None for w in words for t in w)
    if blanks != (0 if match[2] == "no" else int(match[2])):
        client.fail(app, "the phrase '" + node.name + "' has " + str(blanks) + " blanks")
    return words


def keys(app):
    found = {}
    for node in client.nodes_with(app, pyatspi.ROLE_PUSH_BUTTON):
        match = KEY.match(node.name)
        if match:
            found[match[1]] = match[2]
    return found


def labels(app):
    return {n.name for n in client.nodes_with(app, pyatspi.ROLE_LABEL)}


def result(app):
    found = labels(app) & {WIN, LOSE}
    return found.pop() if found else None


app = client.find_app()
client.press(app, "Choose category")
categories = client.wait_for(app, "list of categories", lambda a: [n for n in client.nodes_with(a, pyatspi.ROLE_LIST_ITEM)])
category = categories[0].name
client.press(app, category, pyatspi.ROLE_LIST_ITEM)
client.wait_for(app, "category '" + category + "' chosen", lambda a: not client.nodes_with(a, pyatspi.ROLE_LIST_ITEM) and category in labels(a))
print("category " + category, flush=True)
client.press(app, "Play")
client.wait_for(app, "26 letter keys not guessed", lambda a: list(keys(a).values()) == ["not guessed"] * 26)
words = client.wait_for(app, "phrase", phrase)

for letter in LETTERS:
    client.press(app, letter + ": not guessed", pyatspi.ROLE_PUSH_BUTTON)
    # The key says right or wrong, or the game ends and the keys leave the tree with the result.
    said = client.wait_for(app, "key " + letter + " marked", lambda a: result(a) or keys(a).get(letter) in ("right", "wrong") and keys(a)[letter])
    now = client.wait_for(app, "phrase", phrase)
    shown = any(letter in w for w in now)
    if said == "right" and not shown or said == "wrong" and shown:
        client.fail(app, letter + " reads " + said + " but the phrase is " + str(now))
    print("guessed " + letter + ": " + ("right" if shown else "wrong"), flush=True)
    if result(app):
        break

outcome = result(app) or client.wait_for(app, "result", result)
now = phrase(app)
if outcome == WIN and any(t is None for w in now for t in w):
    client.fail(app, "the tree says '" + WIN + "' with blanks left")
summary = [n for n in labels(app) if n.startswith("Solved with ") or n.startswith("Lost with ")]
print("result: " + outcome + " " + " ".join(summary), flush=True)
