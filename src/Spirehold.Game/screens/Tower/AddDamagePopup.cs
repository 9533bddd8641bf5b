using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The offer at the start of a level from level 4 on: one of three weapons with the same bonus of
/// 5, 10 or 15 power, for a rewarded ad; a faint "no thanks" fades in below.
/// </summary>
public sealed class AddDamagePopup : Component
{
    // The ad and gate follow-ups, made with the component rather than at each tap.
    private Action? onRewardFailCall;
    private Action? onRewardSuccessCall;

    public Node? SelfPopup;
    public Button? SwordButton;
    public Button? AxeButton;
    public Button? BowButton;
    public Button? NoThanksButton;
    public List<Label> AddDmgTextList = [];
    public int RandomDmg;
    public EquipmentType SelectEquipmentType;

    /// <summary>The card that pops in over the dimmed level.</summary>
    public Node? PopPanel;

    /// <summary>Seconds the decline button takes to reach full opacity.</summary>
    public const float DeclineFadeSeconds = 3.5f;

    /// <summary>While this answers true the offer waits (another popup is being answered first).</summary>
    public Func<bool>? IsHeldBack;

    private bool wired;

    /// <summary>Seconds to wait for the opening scroll of a level of <paramref name="towers"/> towers.</summary>
    public static float ScrollWait(int towers) => towers > 2 ? ((towers - 2) * 1.5f) + 1.9f : 0f;

    /// <summary>Whether the offer is made: an ad is ready, the level is no loot level and is level 4 or later.</summary>
    public static bool ShouldOffer(bool rewardReady, LevelTargetType target, int currentLevel) =>
        rewardReady && target != LevelTargetType.LootLevel && currentLevel >= GameConfig.LevelStartShowAddDamagePopup;

    public bool IsOpen => SelfPopup != null && SelfPopup.ActiveSelf;

    protected override void Start()
    {
        onRewardFailCall ??= OnRewardFail;
        onRewardSuccessCall ??= OnRewardSuccess;
        SelfPopup?.SetActive(false);

        // The offer's wait, buttons and labels are readied with the level, not when it opens.
        heldBack = new WaitUntil(() => IsHeldBack?.Invoke() != true);
        Wire();
        foreach (var label in AddDmgTextList)
            label.ReserveChars(NumberText.MaxLength + 1);
        StartRoutine(OfferWhenReady());
    }

    private WaitUntil? heldBack;

    private IEnumerator OfferWhenReady()
    {
        yield return null;
        var gm = GameManager.Instance;
        var towers = gm?.levelData?.TowerList.Count ?? 0;
        var wait = ScrollWait(towers);
        if (wait > 0f)
            yield return new WaitForSeconds(wait);
        if (IsHeldBack != null)
            yield return heldBack;
        gm = GameManager.Instance;
        if (gm == null || gm.levelData == null || gm.CurrentGameState == GameState.GameOver)
            yield break;
        if (!ShouldOffer(AdManager.IsRewardAdsReady(), gm.LevelTargetType, GameDataManager.Instance?.CurrentLevel ?? 1))
            yield break;
        Show();
    }

    private void Show()
    {
        SelfPopup?.SetActive(true);
        if (PopPanel != null)
        {
            PopPanel.Scale = Vector2.Zero;
            PopPanel.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }

        Wire();
        RandomDmg = 5 * Engine.Random.Range(1, 4);
        foreach (var label in AddDmgTextList)
            NumberText.Show(label, RandomDmg, "+");

        if (NoThanksButton != null)
        {
            var image = NoThanksButton.Node.GetComponent<Image>();
            image?.TweenAlpha(1f, DeclineFadeSeconds);
            if (NoThanksButton.Node.GetComponentInChildren<Label>() is { } caption)
                caption.TweenAlpha(1f, DeclineFadeSeconds);
        }
    }

    private void Wire()
    {
        if (!wired)
        {
            wired = true;
            if (SwordButton != null)
                SwordButton.OnClick += WatchAdsForSword;
            if (AxeButton != null)
                AxeButton.OnClick += WatchAdsForAxe;
            if (BowButton != null)
                BowButton.OnClick += WatchAdsForBow;
            if (NoThanksButton != null)
                NoThanksButton.OnClick += ClosePopup;
        }
    }

    public void WatchAdsForSword() => WatchAdsFor(EquipmentType.Sword);

    public void WatchAdsForAxe() => WatchAdsFor(EquipmentType.Axe);

    public void WatchAdsForBow() => WatchAdsFor(EquipmentType.Bow);

    private void WatchAdsFor(EquipmentType weapon)
    {
        DeactiveAllButton();
        SelectEquipmentType = weapon;
        TowerFlow.PlayButtonSound();
        AdManager.ShowRewardAds(onRewardSuccessCall ??= OnRewardSuccess, onRewardFailCall ??= OnRewardFail, "AddDamagePopup");
    }

    public void OnRewardSuccess()
    {
        if (IsDestroyed)
            return;
        if (TowerLayout.State != GameState.GameOver)
            CustomEventManager.Instance?.RaiseAddDamage(SelectEquipmentType, RandomDmg);
        ClosePopup();
    }

    public void OnRewardFail()
    {
        if (!IsDestroyed)
            ActiveAllButton();
    }

    public void ClosePopup() => SelfPopup?.SetActive(false);

    public void ActiveAllButton() => SetAll(true);

    public void DeactiveAllButton() => SetAll(false);

    private void SetAll(bool on)
    {
        foreach (var b in (Button?[])[SwordButton, AxeButton, BowButton, NoThanksButton])
        {
            if (b != null)
                b.Interactable = on;
        }
    }
}
