/*
 * Turns an XML property list into plain .NET values for the package tests to compare.
 * ReadDictionary checks the plist root and its single child, then Value and Dictionary call each
 * other down the nested elements.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Pastimes.Tests.Packaging;

/// <summary>An XML property list as plain values: dict, array, string, data (bytes), true/false, integer, real.</summary>
public static class PropertyList
{
    public static Dictionary<string, object> ReadDictionary(string path)
    {
        // The DOCTYPE names Apple's DTD by URL; it is neither fetched nor needed.
        using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        var root = XDocument.Load(reader).Root!;
        Assert.Equal("plist", root.Name.LocalName);
        return Assert.IsType<Dictionary<string, object>>(Value(Assert.Single(root.Elements())));
    }

    /// <summary>
    /// Callers cast to the exact type: an integer is a long, an array a List of objects. An element
    /// not listed, such as date, throws.
    /// </summary>
    private static object Value(XElement element) => element.Name.LocalName switch
    {
        "dict" => Dictionary(element),
        "array" => element.Elements().Select(Value).ToList(),
        "string" => element.Value,
        "data" => Convert.FromBase64String(string.Concat(element.Value.Where(c => !char.IsWhiteSpace(c)))),
        "true" => true,
        "false" => false,
        "integer" => long.Parse(element.Value, CultureInfo.InvariantCulture),
        "real" => double.Parse(element.Value, CultureInfo.InvariantCulture),
        var other => throw new FormatException("not a property list value: <" + other + ">"),
    };

    private static Dictionary<string, object> Dictionary(XElement element)
    {
        var items = element.Elements().ToList();
        var dictionary = new Dictionary<string, object>(StringComparer.Ordinal);
        // Keys and values alternate, so items 0 and 1 form the first pair. A last key without a
        // value throws on the index, and a repeated key throws in Add.
        for (var i = 0; i < items.Count; i += 2)
        {
            Assert.Equal("key", items[i].Name.LocalName);
            dictionary.Add(items[i].Value, Value(items[i + 1]));
        }

        return dictionary;
    }
}
