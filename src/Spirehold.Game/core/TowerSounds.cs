using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The tower battle's calls into the sound service. Without a sound service the effects are skipped,
/// but a callback that waits on a sound still runs after its delay, so play never hangs on audio.
/// </summary>
public static class TowerSounds
{
    private static SoundManager? Sound => SoundManager.Instance;

    /// <summary>Plays <paramref name="clip"/> now and runs <paramref name="callback"/> <paramref name="delayTime"/> real seconds later.</summary>
    public static void PlayEffectWithDelay(AudioClip? clip, Action callback, float delayTime, Node host)
    {
        var sound = Sound;
        if (sound != null)
        {
            sound.PlayEffectWithDelay(clip, callback, delayTime, 1f, 1f);
            return;
        }

        Engine.Current?.Scheduler.Post(delayTime, callback, host, unscaled: true);
    }

    public static void PlayEffect(AudioClip? clip) => Sound?.PlayEffect(clip, 1f, 1f);

    public static void PlayChangeDamage(bool isIncrease) => Sound?.PlayChangeDamage(isIncrease);

    public static void PlayDragPlayerSound() => Sound?.PlayDragPlayerSound();

    public static void PlayWinAnimSound() => Sound?.PlayWinAnimSound();

    public static void PlayPrincessSound() => Sound?.PlayPrincessSound();

    public static void PlayOpenChestSound() => Sound?.PlayOpenChestSound();

    public static void PlayPickupWeaponSound(EquipmentType equipmentType) => Sound?.PlayPickupWeaponSound(equipmentType);

    public static void PlaySubItemSound(int subItemIndex) => Sound?.PlaySubItemSound(subItemIndex);

    public static void PlayMultiItemSound(int multiItemIndex) => Sound?.PlayMultiItemSound(multiItemIndex);

    public static void PlayExpandTower() => Sound?.PlayExpandTower();

    /// <summary>The tower-won sound, then a vibration (as the settings allow).</summary>
    public static void PlayFinishTower() => Sound?.PlayFinishTower();
}
