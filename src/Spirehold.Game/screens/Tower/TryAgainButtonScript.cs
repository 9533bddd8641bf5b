using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The in-level "try again": restarts the level for a rewarded ad.</summary>
public sealed class TryAgainButtonScript : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? onReloadLevelCall;
    private Action? unableToShowAdsCall;

    public Button? SelfButton;

    protected override void Start()
    {
        onReloadLevelCall ??= OnReloadLevel;
        unableToShowAdsCall ??= UnableToShowAds;
        if (SelfButton != null)
            SelfButton.OnClick += ReloadLevel;
    }

    public void ReloadLevel()
    {
        if (SelfButton != null)
            SelfButton.Interactable = false;
        TowerFlow.PlayButtonSound();
        AdManager.ShowRewardAds(onReloadLevelCall ??= OnReloadLevel, unableToShowAdsCall ??= UnableToShowAds, "ReloadLevelButton");
    }

    public void OnReloadLevel()
    {
        if (IsDestroyed)
            return;
        if (SelfButton != null)
            SelfButton.Interactable = true;
        TowerFlow.ReloadPlayScene(gm => gm.RetryLevel());
    }

    public void UnableToShowAds()
    {
        if (SelfButton != null && !IsDestroyed)
            SelfButton.Interactable = true;
    }
}
