using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Asks before a challenge level: pay half its reward in coins to play it, or skip it for free.</summary>
public sealed class EntryPopup_ChallengeLevel : Component
{
    public static readonly Color GreyTint = new(0.5f, 0.5f, 0.5f, 1f);

    public Node? SelfPopup;
    public float DelayTimeToShowNextButton = 2f;
    public Button? PlayButton;
    public Button? SkipButton;
    public Label? RewardText;
    public Label? EntryText;

    /// <summary>The player's balance, shown beside the fee.</summary>
    public Label? CoinText;

    private CustomEventManager? hub;
    private bool leaving;
    private bool paid;

    /// <summary>The entry fee of a level of this reward: half, rounded down.</summary>
    public static int EntryFee(int levelReward) => levelReward / 2;

    public int Fee { get; private set; }

    public bool IsOpen => SelfPopup != null && SelfPopup.ActiveSelf;

    protected override void Awake()
    {
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnShowEntryChallengeLevel += ShowPopup;
    }

    protected override void Start()
    {
        if (PlayButton != null)
            PlayButton.OnClick += PlayChallengeLevel;
        if (SkipButton != null)
            SkipButton.OnClick += SkipLevel;
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnShowEntryChallengeLevel -= ShowPopup;
        hub = null;
    }

    public void ShowPopup()
    {
        EntryPopups.Open(this, SelfPopup, SkipButton, DelayTimeToShowNextButton);
        var reward = GameManager.Instance?.levelData?.LevelReward ?? 0;
        Fee = EntryFee(reward);
        if (RewardText != null)
            RewardText.Text = "REWARD " + TowerFlow.Dec(reward);
        if (EntryText != null)
            EntryText.Text = "PAY " + TowerFlow.Dec(Fee) + " GOLD TO PLAY THIS LEVEL?";
        var coins = GameDataManager.Instance?.CurrentCoin ?? 0;
        if (CoinText != null)
            CoinText.Text = NumberText.Format(coins);
        var affordable = coins >= Fee;
        if (PlayButton != null)
        {
            PlayButton.Interactable = affordable;
            if (PlayButton.Node.GetComponent<Image>() is { } image)
                image.Color = affordable ? Color.White : GreyTint;
        }
    }

    public void PlayChallengeLevel()
    {
        var data = GameDataManager.Instance;
        if (paid || data == null || data.CurrentCoin < Fee)
            return;
        paid = true;
        data.PayCoinForChallengeLevel(Fee);
        SelfPopup?.SetActive(false);
    }

    public void SkipLevel()
    {
        if (leaving || paid)
            return;
        leaving = true;
        TowerFlow.PlayButtonSound();
        GameDataManager.Instance?.PassLevel();
        EntryPopups.PlayCurrentLevel();
    }
}
