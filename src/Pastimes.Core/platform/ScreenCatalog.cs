namespace Pastimes.Platform;

/// <summary>The app's screens: each name with the layout that builds it under a fresh root.</summary>
public sealed class ScreenCatalog
{
    private readonly Dictionary<string, Action<Element>> _layouts = new(StringComparer.Ordinal);

    public ScreenCatalog Add(string name, Action<Element> layout)
    {
        _layouts.Add(name, layout);
        return this;
    }

    public bool Contains(string name) => _layouts.ContainsKey(name);

    /// <summary>Every screen's name, in the order they were added.</summary>
    public IEnumerable<string> Names => _layouts.Keys;

    internal Action<Element> this[string name] => _layouts[name];
}
