using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The double-power boost, once per level: paid with a rewarded ad from level 4 on, free and taught
/// on level 3 (the level waits behind a grey layer until the player takes it), absent before.
/// </summary>
public sealed class DoublePowerButton : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? onDoublePowerCall;
    private Action? unableToShowAdsCall;

    public Button? SelfButton;
    public Node? AdsIcon;
    public Node? GreyLayer;
    public Node? TutorialHand;

    private bool wired;

    /// <summary>Whether this level is the one that teaches the boost.</summary>
    public bool IsTutorialLevel { get; private set; }

    protected override void Start()
    {
        onDoublePowerCall ??= OnDoublePower;
        unableToShowAdsCall ??= UnableToShowAds;
        // Made now, in the scene's first frame, rather than in the routine's step a frame later.
        onClick ??= DoublePower;
        StartRoutine(SetUpNextFrame());
    }

    private Action? onClick;

    private IEnumerator SetUpNextFrame()
    {
        yield return null;
        if (SelfButton != null && !wired)
        {
            SelfButton.OnClick += onClick;
            wired = true;
        }

        var level = GameDataManager.Instance?.CurrentLevel ?? 1;
        if (level < GameConfig.DoublePowerTutLevel)
        {
            Node.SetActive(false);
        }
        else if (level == GameConfig.DoublePowerTutLevel)
        {
            IsTutorialLevel = true;
            AdsIcon?.SetActive(false);
            GreyLayer?.SetActive(true);
            TutorialHand?.SetActive(true);
            GameManager.Instance?.SetGameState(GameState.OnDoublePower);
        }
    }

    public void DoublePower()
    {
        var state = TowerLayout.State;
        if (state != GameState.Ready && state != GameState.OnDoublePower)
            return;
        TowerFlow.PlayButtonSound();
        if (IsTutorialLevel)
        {
            GreyLayer?.SetActive(false);
            OnDoublePower();
            return;
        }

        if (SelfButton != null)
            SelfButton.Interactable = false;
        AdManager.ShowRewardAds(onDoublePowerCall ??= OnDoublePower, unableToShowAdsCall ??= UnableToShowAds, "DoublePower");
    }

    public void OnDoublePower()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        if (SelfButton != null)
            SelfButton.Interactable = true;
        GreyLayer?.SetActive(false);
        // A level that ended while the ad played stays over.
        if (TowerLayout.State != GameState.GameOver)
        {
            TowerLayout.SetState(GameState.OnDoublePower);
            CustomEventManager.Instance?.RaiseDoublePower();
        }

        Node.SetActive(false);
    }

    public void UnableToShowAds()
    {
        if (SelfButton != null && !SelfButton.IsDestroyed)
            SelfButton.Interactable = true;
    }
}
