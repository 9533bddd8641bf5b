using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The home settings panel: music, sound-effect and haptics switches that go straight to the sound
/// manager, which applies and stores them. The panel keeps no state of its own.
/// </summary>
public sealed class SettingGroup : Component
{
    public UIAnimation? SettingPopUp;
    public Button? SettingButton;
    public Button? EffectButton;
    public Button? MusicButton;
    public Button? HapticButton;
    public Button? ClosePanel;
    public Dictionary<bool, string> EffectStateSprite = new() { [true] = HomeArt.SwitchOn, [false] = HomeArt.SwitchOff };
    public Dictionary<bool, string> MusicStateSprite = new() { [true] = HomeArt.SwitchOn, [false] = HomeArt.SwitchOff };
    public Dictionary<bool, string> HapticStateSprite = new() { [true] = HomeArt.SwitchOn, [false] = HomeArt.SwitchOff };

    /// <summary>The knob child of a switch, and how far right of the switch's middle it sits when on.</summary>
    public const string KnobName = "Knob";

    public const float KnobTravel = 30f;

    private const float KnobSlideSeconds = 0.2f;

    /// <summary>The round icon beside a switch, a sibling of the switch in its row.</summary>
    public const string BadgeName = "Badge";

    public const string BadgeIconName = "Icon";

    private const float OffBadgeAlpha = 0.4f;

    protected override void Start()
    {
        InitState();
        if (SettingButton != null)
            SettingButton.OnClick += OpenSettingGroup;
        if (EffectButton != null)
            EffectButton.OnClick += SwitchEffectState;
        if (MusicButton != null)
            MusicButton.OnClick += SwitchMusicState;
        if (HapticButton != null)
            HapticButton.OnClick += SwitchHapticState;
        if (ClosePanel != null)
            ClosePanel.OnClick += CloseSetting;
    }

    /// <summary>Each switch shows the sound manager's flag.</summary>
    public void InitState()
    {
        var sound = SoundManager.Instance;
        if (sound == null)
            return;
        Face(EffectButton, EffectStateSprite, sound.IsFXMusicOn, false);
        Face(MusicButton, MusicStateSprite, sound.IsBGMusicOn, false);
        Face(HapticButton, HapticStateSprite, sound.IsHapticOn, false);
    }

    public void OpenSettingGroup()
    {
        var sound = SoundManager.Instance;
        sound?.PlayEffect(sound.OpenSetting, 1f, 1f);
    }

    public void CloseSetting()
    {
        SoundManager.Instance?.PlayCloseSetting();
        SettingPopUp?.HidePopUp();
    }

    // The switch goes first, so turning effects off is silent and turning them on clicks.
    public void SwitchEffectState()
    {
        var sound = SoundManager.Instance;
        if (sound == null)
            return;
        sound.SwitchFXSound();
        sound.PlayButtonSound();
        Face(EffectButton, EffectStateSprite, sound.IsFXMusicOn, true);
    }

    public void SwitchMusicState()
    {
        var sound = SoundManager.Instance;
        if (sound == null)
            return;
        sound.SwitchBGSound();
        sound.PlayButtonSound();
        Face(MusicButton, MusicStateSprite, sound.IsBGMusicOn, true);
    }

    public void SwitchHapticState()
    {
        var sound = SoundManager.Instance;
        if (sound == null)
            return;
        sound.SwitchHaptic();
        sound.PlayButtonSound();
        Face(HapticButton, HapticStateSprite, sound.IsHapticOn, true);
        if (sound.IsHapticOn)
            sound.Vibrate();
    }

    private static void Face(Button? button, Dictionary<bool, string> sprites, bool on, bool slide)
    {
        var image = button?.Node.GetComponent<Image>();
        if (image != null && sprites.TryGetValue(on, out var sprite))
            image.Sprite = sprite;
        FadeBadge(button, on);
        if (button?.Node.Find(KnobName) is not { } knob)
            return;
        var x = on ? KnobTravel : -KnobTravel;
        knob.KillTweens();
        if (slide)
            knob.TweenPositionX(x, KnobSlideSeconds).SetEase(Ease.OutBack);
        else
            knob.Position = new Vector2(x, knob.Position.Y);
    }

    /// <summary>The row's round icon pales while its switch is off, so the row reads off at a glance.</summary>
    private static void FadeBadge(Button? button, bool on)
    {
        if (button?.Node.Parent?.Find(BadgeName) is not { } badge)
            return;
        var color = on ? Color.White : Color.White.WithAlpha(OffBadgeAlpha);
        if (badge.GetComponent<Image>() is { } ring)
            ring.Color = color;
        if (badge.Find(BadgeIconName)?.GetComponent<Image>() is { } icon)
            icon.Color = color;
    }
}
