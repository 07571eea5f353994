# Reaches a screen as a screen reader's user does, pressing buttons by their names (the arguments,
# in order; one ending in '*' is the start of a name), and prints the tree once nothing moves any more, for the test to hold against what
# the layout draws.
import sys

import atspi_client as client

app = client.find_app()
tree = client.settled(app)
for name in sys.argv[1:]:
    client.press(app, name)
    client.wait_for(app, "change after pressing '" + name + "'", lambda a: client.read(a) != tree)
    tree = client.settled(app)
client.print_nodes(tree)
