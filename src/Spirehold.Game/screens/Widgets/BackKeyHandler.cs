using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// What the back key (Esc on the desktop) does on the screen in front. Put one on each screen or
/// popup root: of the handlers on active objects, the one switched on last answers, so an open
/// popup goes before the screen under it. While a full-screen ad is up the key does nothing, and a
/// handler with no action (a loading screen, a choice that must be made) swallows it: the key
/// never skips a gate.
/// </summary>
public sealed class BackKeyHandler : Component
{
    private static readonly List<BackKeyHandler> Live = [];
    private static Engine? hooked;
    private static long stamps;

    private long stamp;

    /// <summary>What the key does here; none swallows it.</summary>
    public Action? OnBack;

    /// <summary>Set while something (a purchase, a scene load) must not be interrupted.</summary>
    public Func<bool>? IsBlocked;

    /// <summary>Makes the back key press <paramref name="button"/> while <paramref name="screen"/> is in front (a click in code, so a locked or hidden button does nothing).</summary>
    public static BackKeyHandler ForButton(Node screen, Button button)
    {
        var handler = screen.AddComponent<BackKeyHandler>();
        handler.OnBack = button.Click;
        return handler;
    }

    protected override void OnEnable()
    {
        Hook(Engine);
        stamp = ++stamps;
        if (!Live.Contains(this))
            Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void OnDestroy() => Live.Remove(this);

    /// <summary>The handler the key would reach now, if any.</summary>
    public static BackKeyHandler? Front
    {
        get
        {
            BackKeyHandler? best = null;
            for (var i = Live.Count - 1; i >= 0; i--)
            {
                var h = Live[i];
                if (!Singleton.IsLive(h) || !h.IsActiveAndEnabled)
                {
                    Live.RemoveAt(i);
                    continue;
                }

                if (best == null || h.stamp > best.stamp)
                    best = h;
            }

            return best;
        }
    }

    /// <summary>Handles one press of the back key; true when a screen acted on it.</summary>
    public static bool Dispatch()
    {
        if (AppOpenAdManager.ResumeFromAds || AppOpenAdManager.IsAnyAdShowing)
        {
            Log.Info("Back key ignored: a full-screen ad is on screen.");
            return false;
        }

        var front = Front;
        if (front == null || front.OnBack == null || (front.IsBlocked?.Invoke() ?? false))
            return false;
        front.OnBack();
        return true;
    }

    private static void Hook(Engine engine)
    {
        if (ReferenceEquals(hooked, engine))
            return;
        if (hooked != null)
            hooked.BackPressed -= OnBackPressed;
        Live.Clear();
        hooked = engine;
        engine.BackPressed += OnBackPressed;
    }

    private static void OnBackPressed() => Dispatch();
}
