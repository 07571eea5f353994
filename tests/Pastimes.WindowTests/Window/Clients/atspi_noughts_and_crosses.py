# A whole game of Noughts and Crosses against the computer, as a listener plays it: the board read
# from its cells' names, a free square pressed by its action, the computer's move waited for in the
# names, and the result read from the tree. No mouse, no keys, no positions.
import re
import sys

import pyatspi

import atspi_client as client

CELL = re.compile(r"^Row ([1-3]), column ([1-3]): (empty|cross|nought)$")
YOUR_TURN = "Player 1 place your X"
RESULTS = {"Player 1 won!": "cross", "Player 2 won!": "nought", "The game was a draw...": None}
LINES = [[(r, c) for c in (1, 2, 3)] for r in (1, 2, 3)] + [[(r, c) for r in (1, 2, 3)] for c in (1, 2, 3)] \
    + [[(1, 1), (2, 2), (3, 3)], [(1, 3), (2, 2), (3, 1)]]


def board(app):
    """The squares as the cells' names tell them; None until all nine read as cells should."""
    cells = {}
    for node in client.nodes_with(app, pyatspi.ROLE_TABLE_CELL):
        match = CELL.match(node.name)
        if match is None:
            client.fail(app, "a cell reads '" + node.name + "'")
        cells[(int(match[1]), int(match[2]))] = match[3]
    return cells if len(cells) == 9 else None


def labels(app):
    return {n.name for n in client.nodes_with(app, pyatspi.ROLE_LABEL)}


def result(app):
    found = labels(app) & RESULTS.keys()
    return found.pop() if found else None


def choose(cells):
    """Win if a line lacks one cross, else block one that lacks one nought, else the centre, a corner, an edge."""
    for mark in ("cross", "nought"):
        for line in LINES:
            marks = [cells[s] for s in line]
            if marks.count(mark) == 2 and marks.count("empty") == 1:
                return line[marks.index("empty")]
    for square in [(2, 2), (1, 1), (1, 3), (3, 1), (3, 3), (1, 2), (2, 1), (2, 3), (3, 2)]:
        if cells[square] == "empty":
            return square


def has_line(cells, mark):
    return any(all(cells[s] == mark for s in line) for line in LINES)


app = client.find_app()
client.press(app, "P1 vs CPU (Easy)")
cells = client.wait_for(app, "board of nine empty cells", lambda a: (b := board(a)) and set(b.values()) == {"empty"} and b)

while True:
    # The computer may open; either way it is the player's turn or the game is over.
    client.wait_for(app, "turn or result", lambda a: result(a) or YOUR_TURN in labels(a))
    cells = board(app)
    if result(app):
        break
    row, column = choose(cells)
    client.press(app, "Row %d, column %d: empty" % (row, column), pyatspi.ROLE_TABLE_CELL)
    client.wait_for(app, "cross on row %d, column %d" % (row, column), lambda a: client.named(a, "Row %d, column %d: cross" % (row, column)))
    print("played row %d, column %d" % (row, column), flush=True)

    # The computer's move shows as one more nought, unless the cross ended the game.
    noughts = list(cells.values()).count("nought")
    after = client.wait_for(
        app, "computer's move or result",
        lambda a: result(a) or ((b := board(a)) and list(b.values()).count("nought") == noughts + 1 and b))
    if isinstance(after, dict):
        for square, mark in after.items():
            if mark == "nought" and cells[square] != "nought":
                print("CPU played row %d, column %d" % square, flush=True)

said = result(app)
cells = client.wait_for(app, "board", board)
winner = RESULTS[said]
if winner is not None and not has_line(cells, winner):
    client.fail(app, "the tree says '" + said + "' but the board has no line of " + winner + "es")
if winner is None and ("empty" in cells.values() or has_line(cells, "cross") or has_line(cells, "nought")):
    client.fail(app, "the tree says a draw but the board is not full without a line")
if winner != "nought" and has_line(cells, "nought") or winner != "cross" and has_line(cells, "cross"):
    client.fail(app, "the tree says '" + said + "' but the board shows another line")
print("result: " + said, flush=True)
