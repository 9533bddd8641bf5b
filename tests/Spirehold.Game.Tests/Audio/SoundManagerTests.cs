/*
 * Drives SoundManager inside a headless engine and checks what reaches the sound device, the
 * haptics and the settings store. SoundRig sets up the engine with recording services; Start loads
 * a scene, creates the manager and runs one frame. Tests then call the manager, load scenes or
 * step the clock, and read the recorded voices, usually those added since a count taken
 * beforehand. Path mode is entered and left through the static StartModePhu and StopModePhu
 * delegates, which belong to the newest manager, so a test must start its own rig before invoking
 * them.
 */
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Audio;

/// <summary>A headless game with a recording sound device, a haptics counter and the three scenes music follows.</summary>
internal sealed class SoundRig
{
    /// <summary>
    /// The recording services must be registered before Start creates the manager. The scenes are
    /// registered with empty builders, so loading one changes the active scene and the music and
    /// nothing more. Passing the store of an earlier rig imitates a restart of the game.
    /// </summary>
    public SoundRig(IKeyValueStore? store = null)
    {
        AudioLibrary.Default.LoadNow();
        Store = store ?? new MemoryKeyValueStore();
        Engine = new Engine(7, Store);
        // The lambda reads the clock at the moment a voice starts, which gives StartedAt in
        // unscaled time.
        Device = new RecordingAudioBackend(() => Engine.Clock.UnscaledTime);
        Engine.Services.Set<IAudioBackend>(Device);
        Engine.Services.Set<IHaptics>(Haptics);
        foreach (var name in new[] { GameConfig.HOME_SCENE, GameConfig.PLAY_SCENE, GameConfig.MODE_PHU_SCENE, GameConfig.MODE_TIMING })
            Engine.Scenes.Register(name, _ => { });
    }

    public Engine Engine { get; }

    public IKeyValueStore Store { get; }

    public RecordingAudioBackend Device { get; }

    public RecordingHaptics Haptics { get; } = new();

    /// <summary>
    /// The scene is loaded before the manager exists, so the manager has to pick the music from the
    /// scene already active and not from a load event.
    /// </summary>
    public SoundManager Start(string scene = GameConfig.HOME_SCENE)
    {
        Engine.Scenes.Load(scene);
        var sound = SoundManager.Ensure(Engine);
        Engine.Step(1f / 60f);
        return sound;
    }

    /// <summary>
    /// Looks up the voice that is current at the time of the call. A record fetched earlier keeps
    /// describing the old voice, which is how tests compare the music before and after a scene
    /// load.
    /// </summary>
    public RecordedVoice? MainMusic(SoundManager s) => Device.Voice(s.BGAudioSource.MainVoice);

    public RecordedVoice? PathMusic(SoundManager s) => Device.Voice(s.ModePhuBgmSource.MainVoice);

    /// <summary>Names of the one-shot clips started since <paramref name="from"/> voices.</summary>
    public List<string> EffectsSince(int from) => [.. Device.Voices.Skip(from).Where(v => !v.Loop).Select(v => v.Clip.Name)];
}

public class SoundManagerTests
{
    [Fact]
    public void FirstRunStoresAllThreeSettingsAsOnAndPlaysTheHomeMusic()
    {
        var rig = new SoundRig();
        var s = rig.Start();

        // The fallback of -1 tells a stored 1 apart from a key that was never written.
        foreach (var key in new[] { SoundManager.BGMusicSetting, SoundManager.SFXSetting, SoundManager.HapticSetting })
            Assert.Equal(1, rig.Store.GetInt(key, -1));
        Assert.True(s.IsBGMusicOn && s.IsFXMusicOn && s.IsHapticOn);

        var music = rig.MainMusic(s);
        Assert.Equal(AudioLibrary.HomeMusic, music!.Clip.Name);
        Assert.True(music.Loop);
        Assert.Equal(VoiceState.Playing, music.State);
        Assert.Equal(SoundManager.MusicLevel, music.Volume, 3);
    }

    [Fact]
    public void OpeningStraightIntoThePlaySceneStartsTheBattleMusic()
    {
        var rig = new SoundRig();
        var s = rig.Start(GameConfig.PLAY_SCENE);
        Assert.Equal(AudioLibrary.GameplayMusic, rig.MainMusic(s)!.Clip.Name);
    }

    /// <summary>
    /// Each row pairs the stored key with the call that flips it and the property that reports it,
    /// so a switch wired to another setting fails.
    /// </summary>
    public static TheoryData<string, Action<SoundManager>, Func<SoundManager, bool>> Switches() => new()
    {
        { SoundManager.BGMusicSetting, s => s.SwitchBGSound(), s => s.IsBGMusicOn },
        { SoundManager.SFXSetting, s => s.SwitchFXSound(), s => s.IsFXMusicOn },
        { SoundManager.HapticSetting, s => s.SwitchHaptic(), s => s.IsHapticOn },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchStoresZeroThenOne(string key, Action<SoundManager> toggle, Func<SoundManager, bool> flag)
    {
        var rig = new SoundRig();
        var s = rig.Start();
        // A new store starts with every setting on, so the first toggle turns it off and the
        // second turns it on again.
        toggle(s);
        Assert.Equal(0, rig.Store.GetInt(key, -1));
        Assert.False(flag(s));
        toggle(s);
        Assert.Equal(1, rig.Store.GetInt(key, -1));
        Assert.True(flag(s));
    }

    [Fact]
    public void MusicOffMutesBothMusicPlayersWithoutStoppingThem()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var music = rig.MainMusic(s)!;
        s.SwitchBGSound();
        // Volume is zero while the voice is still playing. The song therefore runs on unheard, and
        // switching on again brings back the same voice, not a restart.
        Assert.Equal(0f, music.Volume);
        Assert.Equal(VoiceState.Playing, music.State);
        Assert.True(s.ModePhuBgmSource.Mute);
        s.SwitchBGSound();
        Assert.Equal(SoundManager.MusicLevel, music.Volume, 3);
        Assert.False(s.ModePhuBgmSource.Mute);
    }

    [Fact]
    public void EffectsSwitchedOffStayOffAfterARestart()
    {
        // The store is the one thing the two rigs share, so the second can know the setting just
        // from what the first one saved.
        var store = new MemoryKeyValueStore();
        var first = new SoundRig(store);
        first.Start().SwitchFXSound();

        var rig = new SoundRig(store);
        var s = rig.Start();
        Assert.False(s.IsFXMusicOn);
        Assert.True(s.IsBGMusicOn);
        var before = rig.Device.Voices.Count;
        s.PlayButtonSound();
        s.PlayWinAnimSound();
        s.ButtonPlaySoundFx();
        Assert.Empty(rig.EffectsSince(before));

        // Switching on again clicks: the toggle comes before the click.
        s.SwitchFXSound();
        s.PlayButtonSound();
        // The list still counts from before the three muted calls, so it also proves that these
        // were dropped and not queued for later.
        Assert.Equal(["Sound/ButtonSound"], rig.EffectsSince(before));
    }

    [Fact]
    public void EffectsOverlapOnTheEffectsPlayer()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        s.PlayChangeDamage(true);
        s.PlayChangeDamage(false);
        s.PlayExpandTower();
        Assert.Equal(["Sound/BonusPoint", "Sound/MinusPoint", "Sound/BuildTower"], rig.EffectsSince(before));
        // No frame is stepped between the calls, so all three must be sounding together. A player
        // that replaced its voice would leave one.
        Assert.Equal(3, rig.Device.Voices.Skip(before).Count(v => rig.Device.IsPlaying(v.Id)));
    }

    [Fact]
    public void HomeAndPlaySceneLoadsRestartTheirMusicAndOtherScenesLeaveIt()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var home = rig.MainMusic(s)!;

        rig.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var play = rig.MainMusic(s)!;
        Assert.Equal(AudioLibrary.GameplayMusic, play.Clip.Name);
        Assert.Equal(VoiceState.Stopped, home.State);

        // A retry reloads the play scene: the battle music starts again from the top.
        rig.Engine.Run(3f);
        // Three seconds have passed, so the start time checked below tells a true restart from a
        // voice that simply went on.
        rig.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var again = rig.MainMusic(s)!;
        Assert.NotSame(play, again);
        Assert.Equal(AudioLibrary.GameplayMusic, again.Clip.Name);
        Assert.Equal(rig.Engine.Clock.UnscaledTime, again.StartedAt, 3);

        // Neither of these two scenes has main music of its own, so the same voice object must
        // still be playing after both loads.
        rig.Engine.Scenes.Load(GameConfig.MODE_PHU_SCENE);
        rig.Engine.Scenes.Load(GameConfig.MODE_TIMING);
        Assert.Same(again, rig.MainMusic(s));
        Assert.Equal(VoiceState.Playing, again.State);
    }

    [Fact]
    public void ThePathModeTakesOverTheMusicAndHandsItBack()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var home = rig.MainMusic(s)!;

        // The handover comes from the delegate, before the scene is loaded. The home music is
        // paused there and not stopped, unlike in a load of the play scene.
        SoundManager.StartModePhu?.Invoke();
        rig.Engine.Scenes.Load(GameConfig.MODE_PHU_SCENE);
        Assert.Equal(VoiceState.Paused, home.State);
        var path = rig.PathMusic(s)!;
        Assert.Equal(AudioLibrary.PathModeMusic, path.Clip.Name);
        Assert.Equal(VoiceState.Playing, path.State);

        SoundManager.StopModePhu?.Invoke();
        rig.Engine.Scenes.Load(GameConfig.HOME_SCENE);
        Assert.Equal(VoiceState.Paused, path.State);
        var back = rig.MainMusic(s)!;
        Assert.Equal(AudioLibrary.HomeMusic, back.Clip.Name);
        Assert.Equal(VoiceState.Playing, back.State);
        // Music voices loop and effects do not, so one looping voice that plays means the two
        // songs never sound together here.
        Assert.Single(rig.Device.Playing, v => v.Loop);
    }

    [Fact]
    public void MusicOffAtHomeKeepsThePathModeSilentUntilSwitchedOn()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        s.SwitchBGSound();
        SoundManager.StartModePhu?.Invoke();
        Assert.False(s.IsBGMusicOn);
        // The path voice may not exist yet or may exist without playing. The fallback to Paused
        // accepts both.
        Assert.NotEqual(VoiceState.Playing, rig.PathMusic(s)?.State ?? VoiceState.Paused);

        // The switch is flipped while path mode is active, so it must bring up the path song and
        // not just unmute the main player.
        s.SwitchBGSound();
        Assert.False(s.BGAudioSource.Mute);
        Assert.False(s.ModePhuBgmSource.Mute);
        var path = rig.PathMusic(s)!;
        Assert.Equal(VoiceState.Playing, path.State);
        Assert.True(path.Volume > 0f);
    }

    [Fact]
    public void LeavingThePathModeWithoutHandingBackStillStopsItsMusic()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        SoundManager.StartModePhu?.Invoke();
        var path = rig.PathMusic(s)!;
        // StopModePhu is deliberately not invoked: the load of the play scene has to pause the
        // path music by itself, or two songs would play at once.
        rig.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        Assert.Equal(VoiceState.Paused, path.State);
        Assert.Single(rig.Device.Playing, v => v.Loop);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AResultPopupDipsTheMusicOutAndBackEvenAcrossASceneChange(bool win)
    {
        var rig = new SoundRig();
        var s = rig.Start(GameConfig.PLAY_SCENE);
        var before = rig.Device.Voices.Count;
        if (win)
            s.PlayWinPopupSound();
        else
            s.PlayLosePopupSound();
        Assert.Equal([win ? "Sound/WinPopup" : "Sound/LosePopup"], rig.EffectsSince(before));

        // Volume each frame: down to 0 by 1.5 s, back to 1 by 2.5 s, a scene load in the middle.
        var trace = new List<(double T, float V)>();
        var t0 = rig.Engine.Clock.UnscaledTime;
        // 180 frames at 60 per second cover 3 s, half a second more than the whole dip. The scene
        // load at frame 60 falls about 1 s in, while the volume is still going down, and the music
        // it starts must not end the fade.
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame == 60)
                rig.Engine.Scenes.Load(GameConfig.HOME_SCENE);
            rig.Engine.Step(1f / 60f);
            trace.Add((rig.Engine.Clock.UnscaledTime - t0, s.BGAudioSource.Volume));
        }

        var bottom = trace.First(p => p.V == 0f).T;
        Assert.InRange(bottom, 1.45, 1.55);
        // Halfway through the fade the volume must be well on its way. The wide range leaves the
        // shape of the curve open but rules out a sudden jump at either end.
        Assert.InRange(trace.First(p => p.T >= 0.75).V, 0.05f, 0.6f);
        Assert.All(trace.Where(p => p.T < bottom), p => Assert.True(p.V < 1f));
        var full = trace.First(p => p.T > bottom && p.V == 1f).T;
        Assert.InRange(full, 2.45, 2.55);
        Assert.InRange(trace.First(p => p.T >= 2.0).V, 0.3f, 0.95f);
        // The volume may not rise before the bottom or fall after it, so a scene load that reset
        // it to 1 would show up here.
        for (var i = 1; i < trace.Count; i++)
        {
            if (trace[i].T <= bottom)
                Assert.True(trace[i].V <= trace[i - 1].V);
            else
                Assert.True(trace[i].V >= trace[i - 1].V);
        }

        // The player's volume is back at 1, so the voice is back at the normal music level. This
        // reads the home song, which replaced the battle music during the dip.
        Assert.Equal(SoundManager.MusicLevel, rig.MainMusic(s)!.Volume, 3);
    }

    [Fact]
    public void TheDipRunsOnRealTimeWhileTheGameIsPaused()
    {
        var rig = new SoundRig();
        var s = rig.Start(GameConfig.PLAY_SCENE);
        // A time scale of zero freezes scaled time. The dip can finish within these 2.6 s only if
        // it counts unscaled time, as its full length is 2.5 s.
        rig.Engine.Clock.TimeScale = 0f;
        s.PlayWinPopupSound();
        rig.Engine.Run(2.6f);
        Assert.Equal(1f, s.BGAudioSource.Volume, 3);
    }

    [Fact]
    public void ASecondPopupDuringTheDipStartsItAgainFromWhereTheVolumeIs()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        s.PlayWinPopupSound();
        // One second into the 1.5 s fade the volume is low but not yet zero, which leaves room for
        // the second popup to change its course.
        rig.Engine.Run(1f);
        var low = s.BGAudioSource.Volume;
        s.PlayLosePopupSound();
        // Time is measured from the second popup. Had the first fade simply gone on, silence would
        // come after about 0.5 s and miss the range below.
        var t0 = rig.Engine.Clock.UnscaledTime;
        rig.Engine.Run(0.1f);
        Assert.True(s.BGAudioSource.Volume <= low);
        // The new fade takes its full 1.5 s from the second popup.
        while (s.BGAudioSource.Volume > 0f && rig.Engine.Clock.UnscaledTime - t0 < 3)
            rig.Engine.Step(1f / 60f);
        Assert.InRange(rig.Engine.Clock.UnscaledTime - t0, 1.45, 1.55);
    }

    /// <summary>
    /// Null stands for a weapon without a pickup sound.
    /// </summary>
    public static TheoryData<EquipmentType, string?> Pickups() => new()
    {
        { EquipmentType.Sword, "Sound/PickupSwordSound" },
        { EquipmentType.Axe, "Sound/PickupAxeSound" },
        { EquipmentType.Shield, "Sound/PickupShieldSound" },
        { EquipmentType.Unarmed, null },
        { EquipmentType.Bow, null },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void WeaponPickupsPlayTheirSoundAndUnarmedAndBowPlayNothing(EquipmentType weapon, string? clip)
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        using var log = new LogCapture();
        s.PlayPickupWeaponSound(weapon);
        Assert.Equal(clip == null ? [] : [clip], rig.EffectsSince(before));
        // A weapon without a sound is a normal case, so it must not go through the path that logs
        // "null sound" as an error.
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void AMissingClipLogsNullSoundAndPlaysNothing()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        // Clearing the clip properties after the start imitates sounds that were not found. One is
        // played on the effects player, the other on the path-mode player, and the third call
        // passes null directly.
        s.ButtonSound = null;
        s.UnlockAlly = null;
        var before = rig.Device.Voices.Count;
        using var log = new LogCapture();
        s.PlayButtonSound();
        s.UnlockAllySoundFx();
        s.PlayEffect(null, 1f, 1f);
        Assert.Empty(rig.EffectsSince(before));
        Assert.Equal(3, log.Lines.Count(l => l is { Level: LogLevel.Error, Message: "null sound" }));
    }

    [Fact]
    public void ADelayedEffectCallsBackOnRealTimeEvenWithoutItsClip()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        rig.Engine.Clock.TimeScale = 0f;
        var calls = 0;
        var before = rig.Device.Voices.Count;
        // The callback belongs to the delay and not to the clip, so the null call must run its
        // callback too. Game logic waiting on it would otherwise stall.
        s.PlayEffectWithDelay(AudioLibrary.Default.Find(AudioLibrary.CombatPath(24)), () => calls++, 0.25f, 1f, 1f);
        s.PlayEffectWithDelay(null, () => calls++, 0.25f, 1f, 1f);
        Assert.Equal(["CombatSound/24"], rig.EffectsSince(before));
        // The delay is 0.25 s, so nothing may be called after 0.2 s and both callbacks must have
        // run after 0.3 s. The time scale is zero, so only unscaled time can get there.
        rig.Engine.Run(0.2f);
        Assert.Equal(0, calls);
        rig.Engine.Run(0.1f);
        Assert.Equal(2, calls);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(null, 0)]
    public void VibrateReadsTheStoredHapticsSettingEveryTime(int? stored, int pulses)
    {
        var rig = new SoundRig();
        var s = rig.Start();
        // The first run stored a 1, so the null case has to delete the key to get an unset value.
        // Vibrate then reads it as off, although a new store starts with haptics on.
        if (stored is int v)
            rig.Store.SetInt(SoundManager.HapticSetting, v);
        else
            rig.Store.DeleteKey(SoundManager.HapticSetting);
        s.Vibrate();
        Assert.Equal(pulses, rig.Haptics.PulseCount);
        Assert.Equal(pulses == 1, s.IsHapticOn);
    }

    [Fact]
    public void AFinishedTowerPlaysItsSoundAndShakes()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        // The pulse count stays at 1 after haptics are switched off, so the second tower still
        // goes through the setting and not straight to the device.
        s.PlayFinishTower();
        Assert.Equal(["Sound/TowerWin"], rig.EffectsSince(before));
        Assert.Equal(1, rig.Haptics.PulseCount);
        s.SwitchHaptic();
        s.PlayFinishTower();
        Assert.Equal(1, rig.Haptics.PulseCount);
    }

    [Fact]
    public void ItemSoundsFollowTheItemLookAndAnIndexOutOfTheListIsOnlyAWarning()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        s.PlaySubItemSound(2);
        s.PlayMultiItemSound(0);
        // The capture starts after the two valid calls, so both warnings come from the indexes 3
        // and -1, one past the end and one before the start.
        using var log = new LogCapture();
        s.PlaySubItemSound(3);
        s.PlayMultiItemSound(-1);
        Assert.Equal(["Sound/SubItem_2", "Sound/MulItem_0"], rig.EffectsSince(before));
        Assert.Equal(2, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void VictoryShoutsComeFromAllOfTheShouts()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        // With an even pick among three shouts, the chance that 60 draws leave one out is below
        // one in a billion.
        for (var i = 0; i < 60; i++)
            s.PlayWinAnimSound();
        var heard = rig.EffectsSince(before).Distinct().Order().ToList();
        Assert.Equal(["Sound/WinAnim_0", "Sound/WinAnim_1", "Sound/WinAnim_2"], heard);
    }

    [Fact]
    public void PathModeEffectsPlayOnTheirOwnPlayer()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        var before = rig.Device.Voices.Count;
        s.UnlockAllySoundFx();
        s.ItemX2SoundFx();
        s.TrapBambooSoundFx();
        s.WinEnemySoundFx();
        s.LoseEnemySoundFx();
        s.WinBossSoundFx();
        s.LoseBossSoundFx();
        s.MainButtonSoundFx();
        s.PopupWinSoundFx();
        s.PopupLoseSoundFx();
        s.ButtonPlaySoundFx();
        // Eleven calls must give eleven different clips, so two methods that share a clip by
        // mistake are caught.
        Assert.Equal(11, rig.EffectsSince(before).Distinct().Count());
        // Muting the path-mode player keeps the next sound from starting, so the count stays at
        // 11. An effect sent to the ordinary player would raise it.
        s.ModePhuSoundSource.Mute = true;
        s.PopupWinSoundFx();
        Assert.Equal(11, rig.EffectsSince(before).Count);
    }

    [Fact]
    public void ThereIsOneManagerAcrossSceneLoadsAndACopyDestroysItself()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        Assert.Same(s, SoundManager.Ensure(rig.Engine));
        rig.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        Assert.Same(s, SoundManager.Instance);

        // The copy is put into the active scene as a scene's own manager object would be. It has
        // to go as soon as the component is added, with no frame in between.
        var copy = rig.Engine.Scenes.Active!.Root.CreateChild("SoundManager");
        copy.AddComponent<SoundManager>();
        Assert.True(copy.IsDestroyed);
        Assert.Same(s, SoundManager.Instance);

        // The copy must not have added a second set of path-mode handlers.
        SoundManager.StartModePhu?.Invoke();
        // Voices holds everything that was ever started, so a second handler would appear as a
        // second path song even if that one had stopped.
        Assert.Single(rig.Device.Voices, v => v.Clip.Name == AudioLibrary.PathModeMusic);
    }

    [Fact]
    public void ANewRunForgetsTheManagerOfTheLastOne()
    {
        var old = new SoundRig();
        var first = old.Start();
        // The second rig starts without shutting down the first. The static instance and delegates
        // must then point at the new manager, or the path song would play on the old device.
        var rig = new SoundRig();
        var second = rig.Start();
        Assert.NotSame(first, second);

        SoundManager.StartModePhu?.Invoke();
        Assert.DoesNotContain(old.Device.Voices, v => v.Clip.Name == AudioLibrary.PathModeMusic);
        Assert.Single(rig.Device.Voices, v => v.Clip.Name == AudioLibrary.PathModeMusic);
    }

    [Fact]
    public void FramesWithMusicAndEffectsPlayingAllocateNothing()
    {
        var rig = new SoundRig();
        var s = rig.Start();
        s.PlayButtonSound();
        s.PlayChangeDamage(true);
        // The first half second lets one-time allocations happen before the count is taken. The
        // counter covers the current thread alone, so work on other threads does not disturb it.
        rig.Engine.Run(0.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Engine.Run(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WithoutASoundDeviceEverythingStillWorks()
    {
        // No audio backend, haptics or store is passed in, so each call below has to cope without
        // them.
        var engine = new Engine(1);
        engine.Scenes.Register(GameConfig.HOME_SCENE, _ => { });
        engine.Scenes.Load(GameConfig.HOME_SCENE);
        var s = SoundManager.Ensure(engine);
        using var log = new LogCapture();
        s.PlayButtonSound();
        s.PlayWinPopupSound();
        s.SwitchBGSound();
        s.Vibrate();
        engine.Run(3f);
        Assert.Equal(0, log.Count(LogLevel.Error));
        // The music was switched off during the dip, yet the volume returns to 1: the switch mutes
        // the player and leaves its volume to the fade.
        Assert.Equal(1f, s.BGAudioSource.Volume, 3);
    }

    [Fact]
    public void CombatSoundsAreServedByTheResourceLoader()
    {
        var rig = new SoundRig();
        rig.Start();
        var clip = rig.Engine.Resources.Load<AudioClip>("CombatSound/24");
        // The loader must hand out the library's own object and not a copy, so the samples exist
        // once however the clip is reached.
        Assert.Same(AudioLibrary.Default.Find("CombatSound/24"), clip);
        Assert.True(clip!.IsReady);
        using var log = new LogCapture();
        Assert.Null(rig.Engine.Resources.Load<AudioClip>("CombatSound/99"));
    }
}
