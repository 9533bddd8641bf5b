namespace Spirehold.Platform;

/// <summary>Resources by path. (Placeholder until the loader lands.)</summary>
public sealed class ResourceLoader
{
    public string? LoadText(string path) => null;
}
