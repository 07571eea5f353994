using Pastimes.Platform;

namespace Pastimes.Tests.Support;

/// <summary>Walks over a screen's element tree, shown or hidden, in drawing order.</summary>
public static class ElementTree
{
    /// <summary>Every element under <paramref name="root"/> (itself included) that has a text.</summary>
    public static IEnumerable<Element> Texts(Element root)
    {
        if (root.Text is not null)
        {
            yield return root;
        }

        foreach (var child in root.Children)
        {
            foreach (var text in Texts(child))
            {
                yield return text;
            }
        }
    }
}
