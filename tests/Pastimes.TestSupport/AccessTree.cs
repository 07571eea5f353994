/*
 * Turns a test host's accessibility state into a snapshot that tests can search by name or print.
 * Snapshot comes first, and the other methods work on what it returns. Named and Holds search the
 * walk that All starts and Under carries out, while Dump walks the same children itself to write
 * the text Named puts in its failure.
 */
using System.Text;
using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>Reads a runtime's accessibility tree as an adapter would: attached, taken after a frame.</summary>
public static class AccessTree
{
    public static AccessSnapshot Snapshot(TestHost host)
    {
        host.Runtime.Accessibility.Attach();
        return host.Runtime.Accessibility.Take().Snapshot;
    }

    /// <summary>Every node under the root, depth first.</summary>
    public static IEnumerable<AccessNode> All(AccessSnapshot snapshot) => Under(snapshot, snapshot.Root!);

    /// <summary>
    /// Exactly one node may bear the name: none throws with the whole tree in the message, and two
    /// or more make SingleOrDefault throw without it.
    /// </summary>
    public static AccessNode Named(AccessSnapshot snapshot, string name) =>
        All(snapshot).SingleOrDefault(n => n.Name == name) ?? throw new InvalidOperationException($"No node named '{name}' in\n{Dump(snapshot)}");

    public static bool Holds(AccessSnapshot snapshot, string name) => All(snapshot).Any(n => n.Name == name);

    /// <summary>The tree as indented lines, for a failure's message.</summary>
    public static string Dump(AccessSnapshot snapshot)
    {
        var text = new StringBuilder();
        Dump(snapshot, snapshot.Root!, 0, text);
        return text.ToString();
    }

    /// <summary>
    /// Yields the node before its children, lazily, so Holds stops walking at the first match.
    /// </summary>
    private static IEnumerable<AccessNode> Under(AccessSnapshot snapshot, AccessNode node)
    {
        yield return node;
        foreach (var child in snapshot.ChildrenOf(node))
        {
            foreach (var below in Under(snapshot, child))
            {
                yield return below;
            }
        }
    }

    /// <summary>
    /// Two spaces a level: a node at depth 2 starts after four. An empty description leaves out its
    /// brackets.
    /// </summary>
    private static void Dump(AccessSnapshot snapshot, AccessNode node, int depth, StringBuilder text)
    {
        text.Append(' ', depth * 2).Append(node.Role).Append(" \"").Append(node.Name).Append('"');
        if (node.Description.Length > 0)
        {
            text.Append(" (").Append(node.Description).Append(')');
        }

        text.Append(" [").Append(node.States).Append("]\n");
        foreach (var child in snapshot.ChildrenOf(node))
        {
            Dump(snapshot, child, depth + 1, text);
        }
    }
}
