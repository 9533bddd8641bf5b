/*
 * Runs the home screen of the path mode: a main panel and four popups for levels, settings,
 * outfits and gold, which reach each other by PathBus messages and not by reference. A main button
 * sends an open message and fades the main panel out; the popup listening for it redraws and fades
 * in. Closing a popup hides it and sends EventClosePopupBackHome, on which the main panel returns
 * with fresh labels. Each component starts listening in Start and stops in OnDestroy, so it has to
 * have started before a message can reach it. A level starts by writing Common.CurrentLevel and
 * then loading the path scene, where LevelManager reads it.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Fades a popup panel in and out, sliding it when it has a resting place off its spot.</summary>
internal static class PathPopupMotion
{
    /// <summary>
    /// Brings the panel to full alpha and, when sliding, to Y 0, the open position that all callers
    /// share.
    /// </summary>
    public static void Show(CanvasGroup? panel, bool slide, float originY)
    {
        if (panel == null)
            return;
        // Hide leaves the node inactive once its fade ends, so it is switched on again here first.
        panel.Node.SetActive(true);
        // A fade-out still running would pull alpha back to 0 and then switch the panel off, so it
        // is stopped before the fade-in begins.
        panel.KillTweens();
        // The slide is a tween on the node, not on the canvas group, so it is stopped separately.
        panel.Node.KillTweens();
        panel.TweenAlpha(1f, Common.TimeSwitchPopup).SetEase(Ease.Linear);
        if (slide)
            panel.Node.TweenPositionY(0f, Common.TimeSwitchPopup).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Fades and slides over the same time, sliding back to originY, the Y the caller recorded
    /// before the first Show. With no panel it returns at once and done is not called.
    /// </summary>
    public static void Hide(CanvasGroup? panel, bool slide, float originY, Action? done = null)
    {
        if (panel == null)
            return;
        panel.KillTweens();
        panel.Node.KillTweens();
        panel.TweenAlpha(0f, Common.TimeSwitchPopup).SetEase(Ease.Linear).OnComplete(() =>
        {
            // Switched off only when the fade has ended, so the fade stays visible; done runs
            // after that and finds the panel already inactive.
            panel.Node.SetActive(false);
            done?.Invoke();
        });
        if (slide)
            panel.Node.TweenPositionY(originY, Common.TimeSwitchPopup).SetEase(Ease.Linear);
    }

    /// <summary>A result card grows in with a bounce while its panel fades in, instead of only fading like a ghost over the field.</summary>
    public static void GrowIn(Node? panel)
    {
        // Only the node named Card grows; a panel without one is left as it is.
        if (panel?.Find("Card") is not { } card)
            return;
        card.KillTweens();
        // Set afresh on each call, so a repeated call grows from 0.6 again. OutBack carries the
        // scale a little past 1 before it settles there, which gives the bounce.
        card.Scale = new Vector2(0.6f, 0.6f);
        card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }
}

/// <summary>
/// The path mode's own home: an animated hero, the level reached, and buttons that open the
/// settings, outfits, gold and level popups by message, and start the newest level.
/// </summary>
public sealed class MainHome : Component
{
    public static readonly string[] HeroAnimations = [ConsString.idleName, ConsString.attack1Name, ConsString.attack2Name, ConsString.runName];

    public static MainHome? Instance;

    public CanvasGroup? panel;
    public Button? settingBtn;
    public Button? shopOutFitBtn;
    public Button? removeAdsBtn;
    public Button? shopGoldBtn;
    public Button? selectLevelBtn;
    public Button? startGameBtn;
    public Button? backBtn;
    public Label? levelInfoTxt;
    public Label? coinTxt;
    public SkeletonView? skeletonView;
    public AnimationState? animationState;
    public SkeletonInstance? skeleton;

    /// <summary>
    /// Kept in a field because removing a listener needs the same delegate that was added.
    /// </summary>
    private Action<Message>? onBack;
    /// <summary>
    /// Shared by StartGame and BackToHome and not cleared here: the first of them to run wins, and
    /// later taps on either do nothing.
    /// </summary>
    private bool leaving;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Held so that OnDestroy takes the handler off the same state it was added to.
        animationState = skeletonView?.State;
        skeleton = skeletonView?.Skeleton;
        if (skeletonView?.Skeleton != null)
        {
            // Without game data the skin index falls back to 0; a null skin name leaves the
            // skeleton's look as it is.
            var skin = WayfarerDataManager.Instance?.DisplaySkin(GameDataManager.Instance?.CurrentSkinIndex ?? 0);
            if (skin != null)
                skeletonView.SetSkin(skin);
            // Subscribed before the first animation plays, because the end of each one is what
            // starts the next.
            if (animationState != null)
                animationState.Complete += OnHeroAnimationDone;
            PlayRandom();
        }

        RefreshInfo();
        onBack = _ =>
        {
            // Comes before the panel check, so the labels are refreshed even when no panel is set.
            RefreshInfo();
            if (panel == null)
                return;
            panel.Node.SetActive(true);
            // A popup can be closed before FadeOutPanel has finished; its completion would then
            // switch this panel off again, so that fade is stopped first.
            panel.KillTweens();
            panel.TweenAlpha(1f, Common.TimeSwitchPopup).SetEase(Ease.Linear);
        };
        PathBus.Listen(ConsString.EventClosePopupBackHome, onBack);

        Wire(settingBtn, OpenSetting);
        Wire(shopOutFitBtn, OpenShopOutFit);
        Wire(removeAdsBtn, OpenRemoveAds);
        Wire(shopGoldBtn, OpenShopGold);
        Wire(selectLevelBtn, OpenSelectLevel);
        Wire(startGameBtn, StartGame);
        Wire(backBtn, BackToHome);
    }

    /// <summary>
    /// A layout may leave any of the buttons out; a missing one is simply not wired.
    /// </summary>
    private static void Wire(Button? b, Action a)
    {
        if (b != null)
            b.OnClick += a;
    }

    protected override void OnDestroy()
    {
        // Null when the component is destroyed before Start has run, in which case nothing was
        // registered.
        if (onBack != null)
            PathBus.Unlisten(ConsString.EventClosePopupBackHome, onBack);
        if (animationState != null)
            animationState.Complete -= OnHeroAnimationDone;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>"12/50": the level reached and the number of levels there are.</summary>
    public static string LevelInfo(int unlocked) => PathBus.Dec(unlocked) + "/" + PathBus.Dec(PathRules.LevelCount);

    /// <summary>
    /// Reads both values anew on each call; without a game data manager the coin label shows 0.
    /// </summary>
    private void RefreshInfo()
    {
        if (levelInfoTxt != null)
            levelInfoTxt.Text = LevelInfo(WayfarerDataManager.LevelUnLock);
        if (coinTxt != null)
            coinTxt.Text = PathBus.Dec(GameDataManager.Instance?.CurrentCoin ?? 0);
    }

    private void OnHeroAnimationDone(TrackEntry entry)
    {
        // PlayRandom plays its animations unlooped, so each end draws another and the hero keeps
        // moving. A looping entry also completes, once per round, and must not be cut off here.
        if (!entry.Loop)
            PlayRandom();
    }

    private void PlayRandom()
    {
        if (skeletonView?.State == null)
            return;
        // Drawn independently each time, so the same animation can come twice in a row.
        var name = HeroAnimations[Engine.Random.Range(0, HeroAnimations.Length)];
        if (skeletonView.Data?.HasAnimation(name) == true)
            skeletonView.SetAnimation(name, false);
    }

    public void OpenSetting() => Open(ConsString.EventOpenSetting);

    public void OpenShopOutFit() => Open(ConsString.EventOpenShopOutFits);

    public void OpenShopGold() => Open(ConsString.EventOpenShopGold);

    public void OpenSelectLevel() => Open(ConsString.EventOpenSelectLevel);

    /// <summary>Nothing answers it and the panel stays.</summary>
    public void OpenRemoveAds()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Does not go through Open, which would also fade the main panel out; the panel comes back
        // only on a popup's close message.
        PathBus.Send(ConsString.EventOpenRemoveAds);
    }

    /// <summary>
    /// The popup's fade-in and this fade-out both last Common.TimeSwitchPopup, so the two panels
    /// cross-fade.
    /// </summary>
    private void Open(string message)
    {
        SoundManager.Instance?.PlayButtonSound();
        PathBus.Send(message);
        FadeOutPanel(null);
    }

    public void FadeOutPanel(Action? complete)
    {
        if (panel == null)
        {
            // With no panel there is no fade to wait for, so the action runs at once and StartGame
            // still loads its level.
            complete?.Invoke();
            return;
        }

        panel.KillTweens();
        panel.TweenAlpha(0f, Common.TimeSwitchPopup).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The panel is inactive from here until the close message arrives and the handler made
            // in Start switches it on.
            panel.Node.SetActive(false);
            complete?.Invoke();
        });
    }

    /// <summary>Starts the newest unlocked level.</summary>
    public void StartGame()
    {
        if (leaving)
            return;
        // Set before the fade, since the button can still be tapped while the panel fades.
        leaving = true;
        SoundManager.Instance?.ButtonPlaySoundFx();
        FadeOutPanel(() =>
        {
            // Must be written before the load: LevelManager reads it in Awake to choose the level
            // to place.
            Common.CurrentLevel = WayfarerDataManager.LevelUnLock;
            WayfarerDataManager.StartModeFromHome = true;
            PathFlow.Load(PathScene.Name);
        });
    }

    /// <summary>Leaves the path mode for the game's home screen.</summary>
    public void BackToHome()
    {
        if (leaving)
            return;
        leaving = true;
        SoundManager.Instance?.PlayButtonSound();
        // The opposite of what StartGame and LevelPopup.ChooseLevel store, as this way leads out
        // of the path mode.
        WayfarerDataManager.StartModeFromHome = false;
        SoundManager.StopModePhu?.Invoke();
        PathFlow.Load(PathFlow.HomeScene);
    }
}

/// <summary>The level map: pages of twelve slots; unlocked levels start, locked ones and missing ones do not.</summary>
public sealed class LevelPopup : Component
{
    /// <summary>
    /// Also the length of the four slot arrays below, which are all indexed by slot number minus
    /// one.
    /// </summary>
    public const int SlotsPerPage = 12;

    public CanvasGroup? panel;
    public Node? panelRect;
    /// <summary>
    /// The panel's Y as laid out, read once in Start; ClosePopup slides back to it.
    /// </summary>
    public float originPosPanel;
    public string levelLockSpr = PathArtNames.SlotLocked;
    public string levelUnlockSpr = PathArtNames.SlotUnlocked;
    public string levelCurrentSpr = PathArtNames.SlotCurrent;
    public Image?[] lstImgLevel = new Image?[SlotsPerPage];
    public Label?[] lstTxtLevel = new Label?[SlotsPerPage];
    public Node?[] lstLockLevel = new Node?[SlotsPerPage];
    public Button?[] lstButtonLevel = new Button?[SlotsPerPage];
    public Label? currentPageTxt;
    /// <summary>
    /// Counted from 1, as are slots and levels.
    /// </summary>
    public int curPage = 1;

    private const float ArrowLockedAlpha = 0.35f;

    /// <summary>Pages of the levels there are (50 levels make 5 pages).</summary>
    public int maxPage = (PathRules.LevelCount + SlotsPerPage - 1) / SlotsPerPage;

    public Button? nextButton;
    public Button? backButton;
    public Button? closeButton;

    private Action<Message>? onOpen;
    /// <summary>
    /// Set once a level has been accepted and not cleared here, so a second tap during the fade
    /// cannot change the level or load twice.
    /// </summary>
    private bool starting;

    protected override void Start()
    {
        panelRect ??= panel?.Node;
        // Read before any Show can slide the panel to Y 0; read later, it would make Hide slide to
        // the wrong place.
        originPosPanel = panelRect?.Position.Y ?? 0f;
        // Opens on the page of the newest level: level 12 gives 11 / 12 + 1 = page 1, level 13
        // gives 12 / 12 + 1 = page 2. A level beyond the last page is held to that page.
        curPage = PageOf(WayfarerDataManager.LevelUnLock);
        Draw();
        onOpen = _ => Open();
        PathBus.Listen(ConsString.EventOpenSelectLevel, onOpen);
        if (nextButton != null)
            nextButton.OnClick += NextPage;
        if (backButton != null)
            backButton.OnClick += BackPage;
        if (closeButton != null)
            closeButton.OnClick += ClosePopup;
        for (var i = 0; i < SlotsPerPage; i++)
        {
            // A copy for each handler. The loop variable is shared by all of them and ends at 12,
            // so using it directly would send every button to slot 13, which ChooseLevel refuses.
            var slot = i + 1;
            if (lstButtonLevel[i] is { } b)
                b.OnClick += () => ChooseLevel(slot);
        }
    }

    protected override void OnDestroy()
    {
        if (onOpen != null)
            PathBus.Unlisten(ConsString.EventOpenSelectLevel, onOpen);
    }

    /// <summary>The page that holds level <paramref name="level"/>.</summary>
    public int PageOf(int level) => Math.Clamp(((Math.Max(1, level) - 1) / SlotsPerPage) + 1, 1, Math.Max(1, maxPage));

    /// <summary>The level in slot <paramref name="slot"/> (1 to 12) of the page shown.</summary>
    public int LevelAt(int slot) => (SlotsPerPage * (curPage - 1)) + slot;

    private void Open()
    {
        // Goes back to the newest level's page, whichever page was showing when the popup closed.
        curPage = PageOf(WayfarerDataManager.LevelUnLock);
        Draw();
        PathPopupMotion.Show(panel, true, originPosPanel);
    }

    /// <summary>Shows the page: the level numbers, and unlocked, current or locked pictures.</summary>
    public void Draw()
    {
        if (currentPageTxt != null)
            currentPageTxt.Text = PathBus.Dec(curPage) + "/" + PathBus.Dec(maxPage);
        var reached = WayfarerDataManager.LevelUnLock;
        for (var i = 0; i < SlotsPerPage; i++)
        {
            // With 50 levels, page 5 starts at 12 * 4 + 1 = 49, so slots 1 and 2 hold levels 49
            // and 50; slot 3 would be 51, and it and the slots after it are hidden.
            var level = LevelAt(i + 1);
            var exists = level <= PathRules.LevelCount;
            lstImgLevel[i]?.Node.SetActive(exists);
            if (!exists)
                continue;
            if (lstTxtLevel[i] is { } t)
                t.Text = PathBus.Dec(level);
            // With level 14 reached, page 2 shows 13 as unlocked, 14 as current and 15 onwards as
            // locked.
            if (lstImgLevel[i] is { } img)
                img.Sprite = level < reached ? levelUnlockSpr : level == reached ? levelCurrentSpr : levelLockSpr;
            // The lock and the number use opposite tests, so a slot shows one or the other.
            lstLockLevel[i]?.SetActive(level > reached);
            lstTxtLevel[i]?.Node.SetActive(level <= reached);
        }

        SetArrow(nextButton, curPage < maxPage);
        SetArrow(backButton, curPage > 1);
    }

    /// <summary>An arrow with no page behind it fades back, so it does not offer a turn it cannot make.</summary>
    private static void SetArrow(Button? arrow, bool usable)
    {
        if (arrow == null)
            return;
        // The button is disabled as well as dimmed; the dimming needs a CanvasGroup on the arrow's
        // own node and is skipped without one.
        arrow.Interactable = usable;
        if (arrow.Node.GetComponent<CanvasGroup>() is { } look)
            look.Alpha = usable ? 1f : ArrowLockedAlpha;
    }

    public void NextPage()
    {
        // The same bound the arrow uses, checked again because the method is public and can be
        // called without the button.
        if (curPage >= maxPage)
            return;
        curPage++;
        SoundManager.Instance?.PlayButtonSound();
        Draw();
    }

    public void BackPage()
    {
        if (curPage <= 1)
            return;
        curPage--;
        SoundManager.Instance?.PlayButtonSound();
        Draw();
    }

    /// <summary>Starts the level in <paramref name="index"/>; a locked slot or an empty one only shakes.</summary>
    public bool ChooseLevel(int index)
    {
        // Slots run from 1 to 12; this check is what keeps index - 1 within the arrays further
        // down.
        if (starting || index < 1 || index > SlotsPerPage)
            return false;
        var level = LevelAt(index);
        // Tests both limits, because the stored unlocked level is not checked against the number
        // of levels here. A refusal leaves starting unset, so another slot can still be chosen.
        if (level > PathRules.LevelCount || level > WayfarerDataManager.LevelUnLock)
        {
            Log.Info($"Path level {level} is locked or does not exist; not started.");
            if (lstImgLevel[index - 1] is { } img)
                Shake(img.Node);
            return false;
        }

        starting = true;
        SoundManager.Instance?.ButtonPlaySoundFx();
        // Written before the fade begins, so the level is settled by the time the scene loads.
        Common.CurrentLevel = level;
        WayfarerDataManager.StartModeFromHome = true;
        if (panel == null)
        {
            PathFlow.Load(PathScene.Name);
            return true;
        }

        panel.KillTweens();
        // The scene loads only when the fade ends, yet the method has already returned true: true
        // means accepted, not loaded.
        panel.TweenAlpha(0f, Common.TimeSwitchPopup).SetEase(Ease.Linear).OnComplete(() => PathFlow.Load(PathScene.Name));
        return true;
    }

    /// <summary>
    /// Swings to 8 degrees, across to -8 and back to upright in 0.24 s. The middle part covers 16
    /// degrees in twice the time, so the speed stays even.
    /// </summary>
    private static void Shake(Node n)
    {
        n.KillTweens();
        n.Rotation = 0f;
        var seq = TweenManager.Default.Sequence();
        seq.Append(n.TweenRotation(8f, 0.06f));
        seq.Append(n.TweenRotation(-8f, 0.12f));
        seq.Append(n.TweenRotation(0f, 0.06f));
    }

    public void ClosePopup()
    {
        SoundManager.Instance?.PlayButtonSound();
        // The message below does not wait for this fade, so the main panel comes in while the
        // popup goes out.
        PathPopupMotion.Hide(panel, true, originPosPanel);
        PathBus.Send(ConsString.EventClosePopupBackHome);
    }
}

/// <summary>The path home's settings: music and sound switches that only store their flags.</summary>
public sealed class SettingPopup : Component
{
    public CanvasGroup? panel;
    public Node? panelRect;
    public float originPosPanel;
    public Image? musicToggleImg;
    public Image? soundToggleImg;
    public string toggleOnSpr = PathArtNames.ToggleOn;
    public string toggleOffSpr = PathArtNames.ToggleOff;
    public Button? musicButton;
    public Button? soundButton;
    public Button? closeButton;

    private Action<Message>? onOpen;

    protected override void Start()
    {
        panelRect ??= panel?.Node;
        originPosPanel = panelRect?.Position.Y ?? 0f;
        SettingToggle();
        onOpen = _ =>
        {
            // The flags are held outside this popup and may have changed since it was last shown,
            // so they are read again at each opening.
            SettingToggle();
            PathPopupMotion.Show(panel, true, originPosPanel);
        };
        PathBus.Listen(ConsString.EventOpenSetting, onOpen);
        if (musicButton != null)
            musicButton.OnClick += ToggleMusic;
        if (soundButton != null)
            soundButton.OnClick += ToggleSound;
        if (closeButton != null)
            closeButton.OnClick += ClosePopup;
    }

    protected override void OnDestroy()
    {
        // Stops a running fade or slide, whose completion would otherwise act on a panel that is
        // being destroyed.
        panel?.KillTweens();
        panelRect?.KillTweens();
        if (onOpen != null)
            PathBus.Unlisten(ConsString.EventOpenSetting, onOpen);
    }

    /// <summary>
    /// Shows each switch for what the player hears: the sound manager's flag, or the stored one
    /// when there is no sound manager.
    /// </summary>
    public void SettingToggle()
    {
        var sound = SoundManager.Instance;
        if (musicToggleImg != null)
            musicToggleImg.Sprite = (sound?.IsBGMusicOn ?? WayfarerDataManager.MusicOn) ? toggleOnSpr : toggleOffSpr;
        if (soundToggleImg != null)
            soundToggleImg.Sprite = (sound?.IsFXMusicOn ?? WayfarerDataManager.SoundOn) ? toggleOnSpr : toggleOffSpr;
    }

    // The switches act on the sound manager, as the home screen's do: a switch that only stored its
    // own flag showed music off while it played, and disagreed with the home settings.
    public void ToggleMusic()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            // The manager switches first and its resulting state is then stored, so the stored
            // flag cannot drift from what is heard.
            sound.SwitchBGSound();
            WayfarerDataManager.MusicOn = sound.IsBGMusicOn;
        }
        else
        {
            WayfarerDataManager.MusicOn = !WayfarerDataManager.MusicOn;
        }

        sound?.PlayButtonSound();
        SettingToggle();
    }

    public void ToggleSound()
    {
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.SwitchFXSound();
            WayfarerDataManager.SoundOn = sound.IsFXMusicOn;
        }
        else
        {
            WayfarerDataManager.SoundOn = !WayfarerDataManager.SoundOn;
        }

        // Asked for after the switch, so the click falls under the new setting.
        sound?.PlayButtonSound();
        SettingToggle();
    }

    public void ClosePopup()
    {
        SoundManager.Instance?.PlayButtonSound();
        PathPopupMotion.Hide(panel, true, originPosPanel);
        PathBus.Send(ConsString.EventClosePopupBackHome);
    }
}

/// <summary>The path home's outfits: the owned skins, one tap to wear one.</summary>
public sealed class ShopOutFitsPopup : Component
{
    public CanvasGroup? panel;
    public Node? panelRect;
    public Button? closeButton;
    /// <summary>
    /// A card's position in this list is its skin index. The frames and locks below are matched by
    /// the same index and may be shorter; cards without one are skipped.
    /// </summary>
    public List<Button> cards = [];
    public List<Image> cardFrames = [];
    public List<Node> cardLocks = [];
    public SkeletonView? preview;

    /// <summary>Shown by the preview while it shows a skin that is not owned, so a tap on a locked card does not read as wearing it.</summary>
    public Node? previewLock;

    private Action<Message>? onOpen;

    protected override void Start()
    {
        panelRect ??= panel?.Node;
        onOpen = _ =>
        {
            // Called without a skin, so the preview returns to the worn one even if a locked one
            // was being looked at before.
            Refresh();
            PathPopupMotion.Show(panel, false, 0f);
        };
        PathBus.Listen(ConsString.EventOpenShopOutFits, onOpen);
        if (closeButton != null)
            closeButton.OnClick += ClosePopup;
        for (var i = 0; i < cards.Count; i++)
        {
            // Copied per card for the same reason as the slots in LevelPopup: the handlers would
            // otherwise share the loop's final value.
            var skin = i;
            cards[i].OnClick += () => Wear(skin);
        }

        Refresh();
    }

    protected override void OnDestroy()
    {
        panel?.KillTweens();
        if (onOpen != null)
            PathBus.Unlisten(ConsString.EventOpenShopOutFits, onOpen);
    }

    /// <summary>Wears an owned skin; a locked one is only shown on the preview.</summary>
    public void Wear(int skin)
    {
        var data = GameDataManager.Instance;
        if (data == null)
            return;
        SoundManager.Instance?.PlayButtonSound();
        if (skin >= 0 && skin < data.SkinStateList.Count && data.SkinStateList[skin])
            data.SelectSkin(skin);
        // Previews the tapped skin whether or not it was put on. With skin 2 worn and locked skin
        // 5 tapped, card 2 keeps the current frame while the preview shows 5 with its lock.
        Refresh(skin);
    }

    private void Refresh(int? previewSkin = null)
    {
        var data = GameDataManager.Instance;
        var worn = data?.CurrentSkinIndex ?? 0;
        for (var i = 0; i < cards.Count; i++)
        {
            // A card beyond the end of the stored list counts as not owned, as does every card
            // when there is no game data.
            var owned = data != null && i < data.SkinStateList.Count && data.SkinStateList[i];
            if (i < cardLocks.Count)
                cardLocks[i].SetActive(!owned);
            if (i < cardFrames.Count)
                cardFrames[i].Sprite = i == worn ? PathArtNames.SlotCurrent : owned ? PathArtNames.SlotUnlocked : PathArtNames.SlotLocked;
        }

        var shown = previewSkin ?? worn;
        // The same ownership test as for the cards, with a check for negative values added because
        // Wear passes its argument on unchecked.
        previewLock?.SetActive(data == null || shown < 0 || shown >= data.SkinStateList.Count || !data.SkinStateList[shown]);
        if (preview?.Skeleton != null && WayfarerDataManager.Instance is { } names)
        {
            preview.SetSkin(names.DisplaySkin(shown));
            PathPoses.Play(preview, ConsString.playerWin, true);
        }
    }

    public void ClosePopup()
    {
        SoundManager.Instance?.PlayButtonSound();
        PathPopupMotion.Hide(panel, false, 0f);
        PathBus.Send(ConsString.EventClosePopupBackHome);
    }
}

/// <summary>The path home's gold: the balance and where gold comes from; nothing is sold here.</summary>
public sealed class GoldShopPopup : Component
{
    public CanvasGroup? panel;
    public Node? panelRect;
    public float originPosPanel;
    public Label? balanceTxt;
    public Button? closeButton;

    private Action<Message>? onOpen;

    protected override void Start()
    {
        panelRect ??= panel?.Node;
        originPosPanel = panelRect?.Position.Y ?? 0f;
        onOpen = _ =>
        {
            // Read at each opening rather than in Start, so the balance shown is the one at that
            // moment.
            if (balanceTxt != null)
                balanceTxt.Text = PathBus.Dec(GameDataManager.Instance?.CurrentCoin ?? 0);
            PathPopupMotion.Show(panel, true, originPosPanel);
        };
        PathBus.Listen(ConsString.EventOpenShopGold, onOpen);
        if (closeButton != null)
            closeButton.OnClick += ClosePopup;
    }

    protected override void OnDestroy()
    {
        panel?.KillTweens();
        panelRect?.KillTweens();
        if (onOpen != null)
            PathBus.Unlisten(ConsString.EventOpenShopGold, onOpen);
    }

    public void ClosePopup()
    {
        SoundManager.Instance?.PlayButtonSound();
        // Slides back to the Y recorded in Start, ready for the next opening.
        PathPopupMotion.Hide(panel, true, originPosPanel);
        PathBus.Send(ConsString.EventClosePopupBackHome);
    }
}
