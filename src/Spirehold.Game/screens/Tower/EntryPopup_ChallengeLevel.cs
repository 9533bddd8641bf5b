using System.Numerics;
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

    /// <summary>The fee and the balance flash this colour when a tap on the greyed Play cannot pay.</summary>
    public static readonly Color ShortColor = Color.FromHex("#E8322E");

    /// <summary>The same warning on the balance's dark pill, lighter so it stays readable.</summary>
    public static readonly Color ShortColorOnDark = Color.FromHex("#FF7A70");

    private CustomEventManager? hub;
    private Vector2 playRest;
    private Color entryRest;
    private Color coinRest;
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
        {
            PlayButton.OnClick += PlayChallengeLevel;
            PlayButton.OnClickWhileLocked += CannotPay;
            playRest = PlayButton.Node.Position;
        }

        entryRest = EntryText?.Color ?? Color.White;
        coinRest = CoinText?.Color ?? Color.White;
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
        // Grouped like every other number of the tower mode, so the fee reads like the balance beside it.
        if (RewardText != null)
            RewardText.Text = "REWARD " + NumberText.Format(reward);
        if (EntryText != null)
            EntryText.Text = "PAY " + NumberText.Format(Fee) + " GOLD TO PLAY THIS LEVEL?";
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

    /// <summary>A tap on the greyed Play: the button shakes, the fee and the balance flash, a low blip sounds.</summary>
    public void CannotPay()
    {
        if (paid || leaving || PlayButton == null || PlayButton.Interactable)
            return;
        SoundManager.Instance?.PlayChangeDamage(false);
        var play = PlayButton.Node;
        play.KillTweens();
        play.Position = playRest;
        play.TweenPunchPosition(new Vector2(16f, 0f), 0.4f, 8).SetUpdate(true).OnComplete(() => play.Position = playRest);
        Flash(EntryText, ShortColor, entryRest);
        Flash(CoinText, ShortColorOnDark, coinRest);
    }

    private static void Flash(Label? label, Color warn, Color rest)
    {
        if (label == null)
            return;
        label.KillTweens();
        label.Color = warn;
        label.TweenColor(rest, 0.8f).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(() => label.Color = rest);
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
