using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The back key in a tower level. The popups of the play scene open in an order of their own (the
/// rating prompt comes before the win panel it covers), so the key asks them front to back instead
/// of trusting which was switched on last: the first one showing answers, and with none showing
/// the in-level home button does.
/// </summary>
public sealed class TowerBackKey : Component
{
    private readonly List<(Func<bool> Showing, Action? Act)> layers = [];

    /// <summary>The in-level home button's press, used when no layer is showing.</summary>
    public Action? Fallback;

    /// <summary>Adds the next layer back; a null action swallows the key while the layer shows.</summary>
    public TowerBackKey Layer(Func<bool> showing, Action? act)
    {
        layers.Add((showing, act));
        return this;
    }

    /// <summary>One press of the back key.</summary>
    public void Press()
    {
        foreach (var (showing, act) in layers)
        {
            if (showing())
            {
                act?.Invoke();
                return;
            }
        }

        Fallback?.Invoke();
    }
}
