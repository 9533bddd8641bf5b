namespace Spirehold.Platform;

/// <summary>Copies of templates, taken and returned. (Placeholder until the pool lands.)</summary>
public sealed class ObjectPool
{
    public void Clear()
    {
    }
}
