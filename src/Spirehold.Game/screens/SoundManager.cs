using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The game's one audio and vibration service: the music and effect players, every clip, the three
/// player settings (music, effects, haptics) kept in the store, the scene music, the path-mode hand-over
/// and one named operation per game sound. Lives on a persistent node; a later copy destroys itself.
/// </summary>
public sealed class SoundManager : Component
{
    public const string BGMusicSetting = "BGMusicSetting";
    public const string SFXSetting = "SFXSetting";
    public const string HapticSetting = "HapticSetting";

    /// <summary>Tween id of the result popups' music dip.</summary>
    public const string MusicDipId = "SoundManager.MusicDip";

    private Func<float>? readVolume;
    private Action<float>? writeVolume;
    private Action? restoreMusic;

    /// <summary>How loud the music players sit under the effects (volume 1 is this level).</summary>
    public const float MusicLevel = 0.55f;

    private static SoundManager? instance;

    /// <summary>Raised by whoever starts the path mode from home: the path-mode music takes over.</summary>
    public static Action? StartModePhu;

    /// <summary>Raised by the path mode when it hands back to the main music.</summary>
    public static Action? StopModePhu;

    private Engine? engine;
    private IAudioBackend backend = SilentAudioBackend.Instance;
    private bool subscribed;
    private bool modePhuMusicActive;

    public AudioSource BGAudioSource = new(SilentAudioBackend.Instance, "BGAudioSource");
    public AudioClip? HomeBGM;
    public AudioClip? GameplayBGM;
    public bool IsBGMusicOn = true;
    public AudioSource SFXAudioSource = new(SilentAudioBackend.Instance, "SFXAudioSource");
    public bool IsFXMusicOn = true;
    public bool IsHapticOn = true;

    public AudioClip? BonusPoint;
    public AudioClip? MinusPoint;
    public AudioClip? BuildTower;
    public AudioClip? TowerWin;
    public AudioClip? BuyCoin;
    public AudioClip? PlaySound;
    public AudioClip? OpenSetting;
    public AudioClip? CloseSetting;
    public AudioClip? ButtonSound;
    public AudioClip? LosePopup;
    public AudioClip? WinPopup;
    public AudioClip? TakePlayer;
    public AudioClip?[] WinAnimSounds = [];
    public AudioClip? OpenChestSound;
    public AudioClip? PrincessSound;
    public AudioClip? PickupAxeSound;
    public AudioClip? PickupSwordSound;
    public AudioClip? PickupShieldSound;
    public AudioClip?[] SubItemSoundList = [];
    public AudioClip?[] MulItemSoundList = [];

    public AudioSource ModePhuBgmSource = new(SilentAudioBackend.Instance, "ModePhuBgmSource");
    public AudioSource ModePhuSoundSource = new(SilentAudioBackend.Instance, "ModePhuSoundSource");
    public AudioClip? ModePhuBGM;
    public AudioClip? UnlockAlly;
    public AudioClip? ButtonPlay;
    public AudioClip? ItemX2;
    public AudioClip? LoseBoss;
    public AudioClip? LoseEnemy;
    public AudioClip? MainButton;
    public AudioClip? PopUpLose;
    public AudioClip? PopUpWin;
    public AudioClip? TrapBamboo;
    public AudioClip? WinBoss;
    public AudioClip? WinEnemy;

    /// <summary>The live instance (null when none runs in the current engine).</summary>
    public static SoundManager? Instance => Singleton.Live(instance);

    /// <summary>The live manager, created on a persistent "SoundManager" node when there is none.</summary>
    public static SoundManager Ensure(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var live = Instance;
        if (live != null && ReferenceEquals(live.engine, engine))
            return live;
        engine.MakeCurrent();
        var node = new Node("SoundManager");
        engine.DontDestroyOnLoad(node);
        return node.AddComponent<SoundManager>();
    }

    protected override void Awake()
    {
        var old = instance;
        if (!Singleton.Claim(ref instance, this))
            return;
        old?.Unsubscribe();
        engine = Engine;

        // The music dip's steps are made once: a dip comes with many sounds and must not allocate.
        readVolume = () => BGAudioSource.Volume;
        writeVolume = v => BGAudioSource.Volume = v;
        restoreMusic = () => engine?.Tweens.To(readVolume, writeVolume, 1f, 1f)
            .SetId(MusicDipId)
            .SetTarget(this)
            .SetUpdate(true);
        backend = engine.Services.Get<IAudioBackend>() ?? SilentAudioBackend.Instance;
        BGAudioSource = new AudioSource(backend, "BGAudioSource") { Loop = true, Gain = MusicLevel };
        ModePhuBgmSource = new AudioSource(backend, "ModePhuBgmSource") { Loop = true, Gain = MusicLevel };
        SFXAudioSource = new AudioSource(backend, "SFXAudioSource");
        ModePhuSoundSource = new AudioSource(backend, "ModePhuSoundSource");
        LoadClips(engine);

        // The first scene's music: the play scene when the game opens straight into it, else home.
        BGAudioSource.Clip = engine.Scenes.Active?.Name == GameConfig.PLAY_SCENE ? GameplayBGM : HomeBGM;
        ModePhuBgmSource.Clip = ModePhuBGM;
        SetBGMusicState();
        SetModePhuMuiscAndSound();
        SetSFXState();
        SetHapticState();
        // Subscribed now rather than at Start, so the load of the scene that created the manager counts.
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        subscribed = true;
    }

    protected override void Update(float deltaTime)
    {
        backend.Update();
        BGAudioSource.Update();
        ModePhuBgmSource.Update();
        SFXAudioSource.Update();
        ModePhuSoundSource.Update();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            Unsubscribe();
            BGAudioSource.Stop();
            ModePhuBgmSource.Stop();
            instance = null;
        }
    }

    // ---- settings ----

    /// <summary>Starts the main music and applies the stored music setting to both music players.</summary>
    public void SetBGMusicState()
    {
        BGAudioSource.Play();
        IsBGMusicOn = ReadSetting(BGMusicSetting);
        BGAudioSource.Mute = !IsBGMusicOn;
        ModePhuBgmSource.Mute = !IsBGMusicOn;
    }

    /// <summary>Applies the stored effects setting to both effect players.</summary>
    public void SetSFXState()
    {
        IsFXMusicOn = ReadSetting(SFXSetting);
        SFXAudioSource.Mute = !IsFXMusicOn;
        ModePhuSoundSource.Mute = !IsFXMusicOn;
    }

    public void SetHapticState() => IsHapticOn = ReadSetting(HapticSetting);

    /// <summary>Music on or off: both music players are muted (they keep running) and the choice is stored.</summary>
    public void SwitchBGSound()
    {
        IsBGMusicOn = !IsBGMusicOn;
        BGAudioSource.Mute = !IsBGMusicOn;
        ModePhuBgmSource.Mute = !IsBGMusicOn;
        // Path-mode music entered with music off was held paused; switching on brings it in.
        if (IsBGMusicOn && modePhuMusicActive && ModePhuBgmSource.IsPaused)
            ModePhuBgmSource.UnPause();
        Store?.SetInt(BGMusicSetting, IsBGMusicOn ? 1 : 0);
    }

    public void SwitchFXSound()
    {
        IsFXMusicOn = !IsFXMusicOn;
        SFXAudioSource.Mute = !IsFXMusicOn;
        ModePhuSoundSource.Mute = !IsFXMusicOn;
        Store?.SetInt(SFXSetting, IsFXMusicOn ? 1 : 0);
    }

    public void SwitchHaptic()
    {
        IsHapticOn = !IsHapticOn;
        Store?.SetInt(HapticSetting, IsHapticOn ? 1 : 0);
    }

    /// <summary>One heavy-impact pulse, when the stored haptics setting (read now; missing = off) is 1.</summary>
    public void Vibrate()
    {
        IsHapticOn = (Store?.GetInt(HapticSetting, 0) ?? 0) == 1;
        if (IsHapticOn)
            engine?.Services.Get<IHaptics>()?.HeavyImpact();
    }

    // ---- playback primitives ----

    /// <summary>Plays <paramref name="clip"/> once over any effect already playing. The pitch is accepted and not used.</summary>
    public void PlayEffect(AudioClip? clip, float pitch = 1f, float volume = 1f)
    {
        if (clip == null)
        {
            Log.Error("null sound");
            return;
        }

        SFXAudioSource.PlayOneShot(clip, volume);
    }

    /// <summary>Plays the clip at once; <paramref name="CallbackAction"/> runs <paramref name="delayTime"/> real seconds later, sound or not.</summary>
    public void PlayEffectWithDelay(AudioClip? clip, Action? CallbackAction, float delayTime, float pitch = 1f, float volume = 1f)
    {
        PlayEffect(clip, pitch, volume);
        if (CallbackAction != null)
            engine?.Scheduler.Post(delayTime, CallbackAction, Node, unscaled: true);
    }

    public void PlayEffectModePhu(AudioClip? clip, float volume = 1f)
    {
        if (clip == null)
        {
            Log.Error("null sound");
            return;
        }

        ModePhuSoundSource.PlayOneShot(clip, volume);
    }

    // ---- music ----

    /// <summary>The home and play scenes restart the main music with their own track; other scenes leave it.</summary>
    public void OnSceneLoaded(Scene scene)
    {
        if (!ReferenceEquals(instance, this) || scene == null || scene.Name is not (GameConfig.HOME_SCENE or GameConfig.PLAY_SCENE))
            return;

        // Back in the tower mode or at home, the path-mode music has no business playing on.
        if (modePhuMusicActive)
        {
            ModePhuBgmSource.Pause();
            modePhuMusicActive = false;
        }

        BGAudioSource.Clip = scene.Name == GameConfig.HOME_SCENE ? HomeBGM : GameplayBGM;
        BGAudioSource.Play();
    }

    /// <summary>The path mode starts from home: the main music pauses and the path-mode music plays (if music is on).</summary>
    public void SetBGMusicModePhuState()
    {
        BGAudioSource.Pause();
        ModePhuBgmSource.Play();
        modePhuMusicActive = true;
        IsBGMusicOn = ReadSetting(BGMusicSetting);
        if (!IsBGMusicOn)
            ModePhuBgmSource.Pause();
    }

    /// <summary>The path mode hands back: its music pauses and the main music restarts.</summary>
    public void ReturnHomeOrContinueToMainMod()
    {
        ModePhuBgmSource.Pause();
        modePhuMusicActive = false;
        SetBGMusicState();
    }

    /// <summary>Subscribes the path-mode hand-over to <see cref="StartModePhu"/> and <see cref="StopModePhu"/>.</summary>
    public void SetModePhuMuiscAndSound()
    {
        StartModePhu -= SetBGMusicModePhuState;
        StopModePhu -= ReturnHomeOrContinueToMainMod;
        StartModePhu += SetBGMusicModePhuState;
        StopModePhu += ReturnHomeOrContinueToMainMod;
    }

    // ---- tower mode and menus ----

    public void PlayChangeDamage(bool isIncrease) => PlayEffect(isIncrease ? BonusPoint : MinusPoint);

    public void PlayExpandTower() => PlayEffect(BuildTower);

    public void PlayFinishTower()
    {
        PlayEffect(TowerWin);
        Vibrate();
    }

    public void PlayBuyCoinSound() => PlayEffect(BuyCoin);

    public void PlayStartGameSound() => PlayEffect(PlaySound);

    public void PlayOpenSetting() => PlayEffect(OpenSetting);

    public void PlayCloseSetting() => PlayEffect(CloseSetting);

    public void PlayButtonSound() => PlayEffect(ButtonSound);

    public void PlayWinPopupSound()
    {
        PlayEffect(WinPopup);
        DipMusic();
    }

    public void PlayLosePopupSound()
    {
        PlayEffect(LosePopup);
        DipMusic();
    }

    public void PlayDragPlayerSound() => PlayEffect(TakePlayer);

    public void PlayWinAnimSound()
    {
        var n = WinAnimSounds.Length;
        PlayEffect(n == 0 ? null : WinAnimSounds[n == 1 ? 0 : (engine?.Random.Range(0, n) ?? 0)]);
    }

    public void PlayOpenChestSound() => PlayEffect(OpenChestSound);

    public void PlayPrincessSound() => PlayEffect(PrincessSound);

    /// <summary>The pickup sound of a weapon; <c>Unarmed</c> and <c>Bow</c> play nothing.</summary>
    public void PlayPickupWeaponSound(EquipmentType equipmentType)
    {
        switch (equipmentType)
        {
            case EquipmentType.Sword:
                PlayEffect(PickupSwordSound);
                break;
            case EquipmentType.Axe:
                PlayEffect(PickupAxeSound);
                break;
            case EquipmentType.Shield:
                PlayEffect(PickupShieldSound);
                break;
        }
    }

    public void PlaySubItemSound(int subItemIndex) => PlayEffect(Entry(SubItemSoundList, subItemIndex, "sub-item"));

    public void PlayMultiItemSound(int multiItemIndex) => PlayEffect(Entry(MulItemSoundList, multiItemIndex, "multiply-item"));

    // ---- path mode ----

    public void UnlockAllySoundFx() => PlayEffectModePhu(UnlockAlly);

    public void ButtonPlaySoundFx() => PlayEffectModePhu(ButtonPlay);

    public void ItemX2SoundFx() => PlayEffectModePhu(ItemX2);

    public void TrapBambooSoundFx() => PlayEffectModePhu(TrapBamboo);

    public void WinEnemySoundFx() => PlayEffectModePhu(WinEnemy);

    public void LoseEnemySoundFx() => PlayEffectModePhu(LoseEnemy);

    public void WinBossSoundFx() => PlayEffectModePhu(WinBoss);

    public void LoseBossSoundFx() => PlayEffectModePhu(LoseBoss);

    public void MainButtonSoundFx() => PlayEffectModePhu(MainButton);

    public void PopupWinSoundFx() => PlayEffectModePhu(PopUpWin);

    public void PopupLoseSoundFx() => PlayEffectModePhu(PopUpLose);

    // ---- inside ----

    private IKeyValueStore? Store => engine?.Store;

    /// <summary>A setting is on when stored as 1; a missing one is created as 1.</summary>
    private bool ReadSetting(string key)
    {
        var store = Store;
        if (store == null)
            return true;
        if (!store.HasKey(key))
            store.SetInt(key, 1);
        return store.GetInt(key, 1) == 1;
    }

    /// <summary>The result popups' dip: music down to 0 over 1.5 s, then back to 1 over 1 s (real time).</summary>
    private void DipMusic()
    {
        if (engine == null || readVolume == null)
            return;
        var tweens = engine.Tweens;
        tweens.Kill(MusicDipId);

        tweens.To(readVolume!, writeVolume!, 0f, 1.5f)
            .SetId(MusicDipId)
            .SetTarget(this)
            .SetUpdate(true)
            .OnComplete(restoreMusic);
    }

    private static AudioClip? Entry(AudioClip?[] list, int index, string what)
    {
        if (index >= 0 && index < list.Length)
            return list[index];
        // The caller's index is out of the list: say so once here rather than fail the fight.
        Log.Warning($"No {what} sound for index {index} ({list.Length} in the list).");
        return null;
    }

    private void LoadClips(Engine e)
    {
        var lib = AudioLibrary.Default;
        lib.RegisterResources(e.Resources);
        // With no sound device there is nothing to make the sounds for.
        if (backend.IsAvailable)
            lib.BeginLoad();
        HomeBGM = lib.Find(AudioLibrary.HomeMusic);
        GameplayBGM = lib.Find(AudioLibrary.GameplayMusic);
        ModePhuBGM = lib.Find(AudioLibrary.PathModeMusic);
        BonusPoint = lib.Sound(nameof(BonusPoint));
        MinusPoint = lib.Sound(nameof(MinusPoint));
        BuildTower = lib.Sound(nameof(BuildTower));
        TowerWin = lib.Sound(nameof(TowerWin));
        BuyCoin = lib.Sound(nameof(BuyCoin));
        PlaySound = lib.Sound(nameof(PlaySound));
        OpenSetting = lib.Sound(nameof(OpenSetting));
        CloseSetting = lib.Sound(nameof(CloseSetting));
        ButtonSound = lib.Sound(nameof(ButtonSound));
        LosePopup = lib.Sound(nameof(LosePopup));
        WinPopup = lib.Sound(nameof(WinPopup));
        TakePlayer = lib.Sound(nameof(TakePlayer));
        WinAnimSounds = Sounds(lib, AudioLibrary.WinAnimCount, AudioLibrary.WinAnimName);
        OpenChestSound = lib.Sound(nameof(OpenChestSound));
        PrincessSound = lib.Sound(nameof(PrincessSound));
        PickupAxeSound = lib.Sound(nameof(PickupAxeSound));
        PickupSwordSound = lib.Sound(nameof(PickupSwordSound));
        PickupShieldSound = lib.Sound(nameof(PickupShieldSound));
        SubItemSoundList = Sounds(lib, AudioLibrary.SubItemCount, AudioLibrary.SubItemName);
        MulItemSoundList = Sounds(lib, AudioLibrary.MulItemCount, AudioLibrary.MulItemName);
        UnlockAlly = lib.Sound(nameof(UnlockAlly));
        ButtonPlay = lib.Sound(nameof(ButtonPlay));
        ItemX2 = lib.Sound(nameof(ItemX2));
        LoseBoss = lib.Sound(nameof(LoseBoss));
        LoseEnemy = lib.Sound(nameof(LoseEnemy));
        MainButton = lib.Sound(nameof(MainButton));
        PopUpLose = lib.Sound(nameof(PopUpLose));
        PopUpWin = lib.Sound(nameof(PopUpWin));
        TrapBamboo = lib.Sound(nameof(TrapBamboo));
        WinBoss = lib.Sound(nameof(WinBoss));
        WinEnemy = lib.Sound(nameof(WinEnemy));
    }

    private static AudioClip?[] Sounds(AudioLibrary lib, int count, Func<int, string> name) =>
        [.. Enumerable.Range(0, count).Select(i => lib.Sound(name(i)))];

    private void Unsubscribe()
    {
        StartModePhu -= SetBGMusicModePhuState;
        StopModePhu -= ReturnHomeOrContinueToMainMod;
        if (subscribed && engine != null)
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
        subscribed = false;
    }
}
