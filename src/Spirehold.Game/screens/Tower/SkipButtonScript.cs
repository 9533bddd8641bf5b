using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The in-level skip: passes the level for a rewarded ad, into the path mode when the next level is a mini-game.</summary>
public sealed class SkipButtonScript : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? onSkipLevelCall;
    private Action? unableToShowAdsCall;

    public Button? SelfButton;

    private bool skipped;

    protected override void Start()
    {
        onSkipLevelCall ??= OnSkipLevel;
        unableToShowAdsCall ??= UnableToShowAds;
        if (SelfButton != null)
            SelfButton.OnClick += SkipLevel;
    }

    public void SkipLevel()
    {
        TowerFlow.PlayButtonSound();
        if (SelfButton != null)
            SelfButton.Interactable = false;
        AdManager.ShowRewardAds(onSkipLevelCall ??= OnSkipLevel, unableToShowAdsCall ??= UnableToShowAds, "SkipLevelBottom");
    }

    public void OnSkipLevel()
    {
        // One skip per attempt: a second reward must not pass a second level.
        if (IsDestroyed || skipped)
            return;
        skipped = true;
        if (SelfButton != null)
            SelfButton.Interactable = true;
        GameDataManager.Instance?.PassLevel();
        if (TowerFlow.RouteToMiniGame(logStart: false))
            return;
        TowerFlow.ReloadPlayScene(gm => gm.SkipLevel());
    }

    public void UnableToShowAds()
    {
        if (SelfButton != null && !IsDestroyed)
            SelfButton.Interactable = true;
        Log.Info("Unable to show ads");
    }
}
