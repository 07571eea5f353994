# What a screen reader does with the app through pyatspi, shared by the clients: find the app,
# read its tree, wait for names to change, press by name. Every wait polls the bus with a time
# limit, and a failure prints the whole tree as it stands.
import json
import sys
import time

import pyatspi

# Long enough for a loaded machine's slow frames, short enough that a fault fails the test.
WAIT_SECONDS = 20
POLL_SECONDS = 0.1


def find_app():
    """The app on the accessibility desktop; it registers once its window is up."""
    deadline = time.monotonic() + WAIT_SECONDS
    while time.monotonic() < deadline:
        desktop = pyatspi.Registry.getDesktop(0)
        for i in range(desktop.childCount):
            app = desktop.getChildAtIndex(i)
            if app is not None and app.name == "Pastimes":
                return app
        time.sleep(POLL_SECONDS)
    sys.exit("Pastimes is not on the accessibility desktop")


def walk(node, depth=0):
    """Every node under this one, depth first, with its depth; the cache cleared so names are read afresh."""
    node.clearCache()
    yield node, depth
    for child in node:
        if child is not None:
            yield from walk(child, depth + 1)


def states_of(node):
    return sorted(pyatspi.stateToString(s) for s in node.getState().getStates())


def extents_of(node):
    try:
        box = node.queryComponent().getExtents(pyatspi.WINDOW_COORDS)
    except NotImplementedError:
        return None
    return [box.x, box.y, box.width, box.height]


def actions_of(node):
    try:
        action = node.queryAction()
    except NotImplementedError:
        return []
    return [action.getName(i) for i in range(action.nActions)]


def attributes_of(node):
    return dict(a.split(":", 1) for a in node.getAttributes() if ":" in a)


def read(app):
    """The tree as plain values: one dict a node, depth first."""
    nodes = []
    for node, depth in walk(app):
        nodes.append({
            "depth": depth,
            "role": node.getRoleName(),
            "name": node.name,
            "parent": node.parent.name if node.parent is not None else "",
            "description": node.description,
            "states": states_of(node),
            "extents": extents_of(node),
            "actions": actions_of(node),
            "attributes": attributes_of(node),
        })
    return nodes


def show(nodes):
    """The tree as indented lines, for a failure's message."""
    lines = []
    for n in nodes:
        description = " (" + n["description"] + ")" if n["description"] else ""
        lines.append("  " * n["depth"] + n["role"] + ": " + n["name"] + description + " " + str(n["extents"]) + " [" + " ".join(n["states"]) + "]")
    return "\n".join(lines)


def fail(app, message):
    try:
        tree = show(read(app))
    except Exception as e:  # the tree may be what broke
        tree = "(the tree could not be read: " + str(e) + ")"
    sys.exit(message + "\nThe tree:\n" + tree)


def wait_for(app, what, found, seconds=WAIT_SECONDS):
    """Polls until found(app) gives something; fails with the tree when it never does."""
    deadline = time.monotonic() + seconds
    error = ""
    while True:
        try:
            result = found(app)
        except Exception as e:
            # A node gone between listing and reading: the tree is changing, read it again.
            result, error = None, " (the last reading failed: " + repr(e) + ")"
        if result:
            return result
        if time.monotonic() > deadline:
            fail(app, "No " + what + " within " + str(seconds) + " s" + error)
        time.sleep(POLL_SECONDS)


def reads(node, name):
    """Whether the node's name is this one, or begins with it when it ends in '*'."""
    return node.name.startswith(name[:-1]) if name.endswith("*") else node.name == name


def can_press(node):
    try:
        return node.queryAction().nActions > 0
    except NotImplementedError:
        return False


def named(app, name, role=None, pressable=False):
    """The one node named so (of the role, if given; one that can be pressed, if asked), or None; two are a fault, since a listener can't tell them apart."""
    matches = [n for n, _ in walk(app) if reads(n, name) and (role is None or n.getRole() == role) and (not pressable or can_press(n))]
    if len(matches) > 1:
        fail(app, str(len(matches)) + " nodes named '" + name + "'")
    return matches[0] if matches else None


def nodes_with(app, role):
    return [n for n, _ in walk(app) if n.getRole() == role]


def press(app, name, role=None):
    """Waits for an enabled node of that name, presses it by its action, and says so."""
    # A label may read as a control does (the category chosen, beside its row in the list): only what can be pressed is looked at.
    def enabled(a):
        node = named(a, name, role, pressable=True)
        return node if node is not None and node.getState().contains(pyatspi.STATE_ENABLED) else None

    node = wait_for(app, "enabled node named '" + name + "'", enabled)
    action = node.queryAction()
    if action.nActions < 1 or action.getName(0) != "press":
        fail(app, "'" + name + "' has no press action")
    if not action.doAction(0):
        fail(app, "the press on '" + name + "' was refused")
    print("pressed " + node.name, flush=True)


def settled(app, seconds=WAIT_SECONDS):
    """Waits until three readings in a row are the same (no animation still moving anything), and gives the last."""
    readings = []

    def still(a):
        readings.append(read(a))
        return len(readings) >= 3 and readings[-1] == readings[-2] == readings[-3]

    wait_for(app, "still tree", still, seconds)
    return readings[-1]


def print_nodes(nodes):
    """The tree for the test to check, one JSON object a line after a marker."""
    for n in nodes:
        print("NODE " + json.dumps(n), flush=True)
