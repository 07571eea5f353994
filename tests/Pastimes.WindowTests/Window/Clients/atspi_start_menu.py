# A screen reader's view of the start menu, through pyatspi: finds the app on the desktop, reads
# its buttons, and presses one by its action. Prints what it saw; exits non-zero on a failed check.
import sys
import time

import pyatspi

GAMES = ["Noughts and Crosses", "Connect Four", "Battleships", "Hangman"]


def find_app():
    # The app registers once its window is up: look for a while.
    for _ in range(100):
        desktop = pyatspi.Registry.getDesktop(0)
        for i in range(desktop.childCount):
            app = desktop.getChildAtIndex(i)
            if app is not None and app.name == "Pastimes":
                return app
        time.sleep(0.1)
    sys.exit("Pastimes is not on the accessibility desktop")


def walk(node, depth=0):
    yield node, depth
    for child in node:
        yield from walk(child, depth + 1)


app = find_app()
if app.getRole() != pyatspi.ROLE_APPLICATION:
    sys.exit("the app's root is a " + app.getRoleName())

buttons = {}
for node, depth in walk(app):
    states = node.getState()
    print("  " * depth + node.getRoleName() + ": " + node.name)
    if node.getRole() == pyatspi.ROLE_PUSH_BUTTON:
        if not states.contains(pyatspi.STATE_ENABLED) or not states.contains(pyatspi.STATE_FOCUSABLE):
            sys.exit(node.name + " is not an enabled, focusable button")
        buttons[node.name] = node

for game in GAMES:
    if game not in buttons:
        sys.exit("no push button named " + game + " among " + ", ".join(buttons))

frame = app.getChildAtIndex(0)
if frame.getRole() != pyatspi.ROLE_FRAME or frame.parent != app:
    sys.exit("the app's child is not its window")
button = buttons["Noughts and Crosses"]
if button.getIndexInParent() < 0 or button.parent.getChildAtIndex(button.getIndexInParent()) != button:
    sys.exit("the button is not where its parent says")
x, y, width, height = button.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
if width <= 0 or height <= 0:
    sys.exit("the button has no size")

action = button.queryAction()
if action.nActions != 1 or action.getName(0) != "press":
    sys.exit("the button's actions are not one press")
if not action.doAction(0):
    sys.exit("the press was refused")
print("pressed " + button.name)
