using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The in-level home button: through the interstitial gate back to the home scene; the level's progress is dropped.</summary>
public sealed class HomeButtonScript : Component
{
    public Button? SelfButton;

    private bool leaving;

    protected override void Start()
    {
        if (SelfButton != null)
            SelfButton.OnClick += WatchInterBeforeBackHome;
    }

    public void WatchInterBeforeBackHome()
    {
        if (leaving)
            return;
        leaving = true;
        TowerFlow.PassInterstitialGate(BackToHome, "BackHome_CoreGame");
    }

    public void BackToHome()
    {
        if (IsDestroyed)
            return;
        TowerFlow.PlayButtonSound();
        TowerFlow.LoadHome();
    }
}
