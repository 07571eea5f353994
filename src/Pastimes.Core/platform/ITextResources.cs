namespace Pastimes.Platform;

/// <summary>Text files that ship with the app, by name relative to the resource folder.</summary>
public interface ITextResources
{
    /// <summary>The resource's text, or null when there is none (or the name leaves the folder).</summary>
    string? Load(string name);
}
