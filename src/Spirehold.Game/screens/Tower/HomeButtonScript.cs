using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The in-level home button: through the interstitial gate back to the home scene; the level's progress is dropped.</summary>
public sealed class HomeButtonScript : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? backToHomeCall;

    public Button? SelfButton;

    private bool leaving;

    protected override void Start()
    {
        backToHomeCall ??= BackToHome;
        if (SelfButton != null)
            SelfButton.OnClick += WatchInterBeforeBackHome;
    }

    public void WatchInterBeforeBackHome()
    {
        if (leaving)
            return;
        leaving = true;
        TowerFlow.PassInterstitialGate(backToHomeCall ??= BackToHome, "BackHome_CoreGame");
    }

    public void BackToHome()
    {
        if (IsDestroyed)
            return;
        TowerFlow.PlayButtonSound();
        TowerFlow.LoadHome();
    }
}
