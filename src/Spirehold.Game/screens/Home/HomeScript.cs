using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The home screen: the player's level and coins, and the buttons that start every mode and open the
/// shop, the settings and the level list.
/// </summary>
public sealed class HomeScript : Component
{
    private static HomeScript? current;

    public UIAnimation? SettingPopUp;
    public UIAnimation? ShopSkinPopUp;
    public Button? PlayButton;
    public Button? SettingButton;
    public Button? AddCoinButton;
    public Button? ModePhuBtn;
    public Button? ModeTiming;
    public Button? ShopButton;
    public Label? CurrentLevelText;
    public Label? CurrentCoinText;

    /// <summary>The home screen of the loaded home scene (set when it is created).</summary>
    public static HomeScript? instance => current;

    /// <summary>A scene load has been asked for; the screen takes no further presses.</summary>
    public bool IsLeaving { get; private set; }

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    protected override void Start()
    {
        if (PlayButton != null)
            PlayButton.OnClick += PlayGame;
        if (SettingButton != null)
            SettingButton.OnClick += Setting;
        if (AddCoinButton != null)
            AddCoinButton.OnClick += Shop;
        if (ModePhuBtn != null)
            ModePhuBtn.OnClick += PlayModePhu;
        if (ModeTiming != null)
            ModeTiming.OnClick += PlayModeTiming;
        if (ShopButton != null)
            ShopButton.OnClick += ShopSkin;
        var data = GameDataManager.Instance;
        if (CurrentLevelText != null)
            CurrentLevelText.Text = "Level: " + (data?.CurrentLevel ?? 1).ToString(CultureInfo.InvariantCulture);
        SetCoinText(data?.CurrentCoin ?? 0);
    }

    public void SetCoinText(int coinValue)
    {
        if (CurrentCoinText != null)
            CurrentCoinText.Text = NumberText.Format(coinValue);
    }

    /// <summary>Into the tower mode at the player's level, or into the path mode for a mini-game level.</summary>
    public void PlayGame()
    {
        var data = GameDataManager.Instance;
        if (data == null || IsLeaving)
            return;
        SoundManager.Instance?.PlayStartGameSound();
        if (data.GetCurrentLevelType() == LevelTargetType.MiniGame)
        {
            if (!CanLoad(GameConfig.MODE_PHU_SCENE))
                return;
            Leave(PlayButton);
            Common.CurrentLevel = data.GetMiniGameLevel();
            AnalyticsManager.instance?.LogEvent(new StartLevel_ChooseDirection { Level = Dec(Common.CurrentLevel) });
            Engine.Scenes.LoadAsync(GameConfig.MODE_PHU_SCENE);
            return;
        }

        if (!CanLoad(GameConfig.PLAY_SCENE))
            return;
        Leave(PlayButton);
        AnalyticsManager.instance?.LogEvent(new StartLevel { Level = Dec(data.CurrentLevel) });
        Engine.Scenes.LoadAsync(GameConfig.PLAY_SCENE);
    }

    /// <summary>Into the path mode at its highest unlocked level, with its own music.</summary>
    public void PlayModePhu()
    {
        if (IsLeaving || !CanLoad(GameConfig.MODE_PHU_SCENE))
            return;
        Leave(ModePhuBtn);
        Common.CurrentLevel = WayfarerDataManager.LevelUnLock;
        AnalyticsManager.instance?.LogEvent(new StartLevel_ChooseDirection { Level = Dec(Common.CurrentLevel) });
        WayfarerDataManager.StartModeFromHome = true;
        SoundManager.Instance?.ButtonPlaySoundFx();
        SoundManager.StartModePhu?.Invoke();
        Engine.Scenes.LoadAsync(GameConfig.MODE_PHU_SCENE);
    }

    public void PlayModeTiming()
    {
        if (IsLeaving || !CanLoad(GameConfig.MODE_TIMING))
            return;
        Leave(ModeTiming);
        SoundManager.Instance?.ButtonPlaySoundFx();
        Engine.Scenes.LoadAsync(GameConfig.MODE_TIMING);
    }

    public void ShopSkin()
    {
        Log.Info("Shop skin");
        SoundManager.Instance?.PlayButtonSound();
        Open(ShopSkinPopUp);
    }

    public void Setting() => Open(SettingPopUp);

    /// <summary>The add-coins button: a sound, and no coin purchase behind it.</summary>
    public void Shop()
    {
        SoundManager.Instance?.PlayButtonSound();
        Log.Info("SHOPPING HERE");
    }

    private static void Open(UIAnimation? popup)
    {
        if (popup == null)
            return;
        popup.Node.SetActive(true);
        popup.ShowPopUp();
    }

    private void Leave(Button? pressed)
    {
        IsLeaving = true;
        if (pressed != null)
            pressed.Interactable = false;
    }

    private bool CanLoad(string scene)
    {
        if (Engine.Scenes.Has(scene))
            return true;
        Log.Error($"The scene \"{scene}\" is not in this build; staying home.");
        return false;
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}
