/*
 * Lays out the settings popup, one row per switch, and connects it to a SettingGroup that handles
 * the clicks. SettingGroup finds each knob, badge and icon by node name and by its place in the
 * row, so the names and nesting made here must agree with its lookups.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Builds the home settings popup and its <see cref="SettingGroup"/>.</summary>
public static class SettingsPanel
{
    public static SettingGroup Build(Node root, HomeScript home)
    {
        var (popup, panel, anim) = HomeScene.Popup(root, "SettingPopUp", new Vector2(600f, 700f), new Vector2(0f, 10f), HomeScene.PopupOrder + 10);
        var close = HomeScene.PopupHeader(panel, "SETTINGS");

        var group = root.CreateChild("SettingGroup").AddComponent<SettingGroup>();
        group.SettingPopUp = anim;
        // Taken from home at this moment, so home.SettingButton must be set before Build. The
        // group's own handler on it just plays the opening sound; the popup itself is handed to
        // home below.
        group.SettingButton = home.SettingButton;
        group.ClosePanel = close;
        home.SettingPopUp = anim;

        (string Caption, string Icon)[] rows =
        [
            ("Music", UiSprites.IconMusic),
            ("Sound", UiSprites.IconSound),
            ("Vibration", UiSprites.IconVibrate),
        ];
        var buttons = new Button[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var (caption, icon) = rows[i];
            // Rows sit at Y 175, 35 and -105; a 140 step with 120 high cards leaves gaps of 20.
            var row = UiKit.Panel(panel, caption + "Row", new Vector2(0f, 175f - (i * 140f)), new Vector2(500f, 120f), UiSprites.Card);
            row.RaycastTarget = false;
            // Must share the switch's parent: FadeBadge goes up from the button to the row and
            // looks for this name there.
            var badge = UiKit.Sprite(row.Node, UiSprites.RoundButton, new Vector2(-180f, 2f), new Vector2(84f, 84f), name: SettingGroup.BadgeName);
            UiKit.Sprite(badge.Node, icon, new Vector2(0f, 3f), new Vector2(50f, 50f), name: SettingGroup.BadgeIconName);
            UiKit.Text(row.Node, caption, new Vector2(-20f, 0f), new Vector2(200f, 50f), 40f, UiPalette.TextDark, align: TextAlign.Left, name: "Caption");
            var sw = row.Node.CreateChild(caption + "Button", new Vector2(160f, 0f), new Vector2(128f, 68f));
            // Switch and knob are built in the on position; SettingGroup.InitState then sets them
            // to the stored flags without sliding.
            sw.AddComponent<Image>().Sprite = HomeArt.SwitchOn;
            UiKit.Sprite(sw, HomeArt.SwitchKnob, new Vector2(SettingGroup.KnobTravel, 1f), new Vector2(60f, 60f), name: SettingGroup.KnobName);
            buttons[i] = sw.AddComponent<Button>();
        }

        // These indices follow the order of rows above, so reordering the captions means changing
        // them too.
        group.MusicButton = buttons[0];
        group.EffectButton = buttons[1];
        group.HapticButton = buttons[2];

        var ok = UiKit.Button(panel, "OK", "green", new Vector2(0f, -226f), new Vector2(260f, 100f), UiSprites.IconCheck, 44f);
        ok.Node.Name = "OkButton";
        // Simply closes, like the header button, since each switch has already taken effect when
        // tapped.
        ok.OnClick += group.CloseSetting;
        UiKit.Text(panel, "Spirehold 1.0 · made with love", new Vector2(0f, -306f), new Vector2(480f, 30f), 22f, UiPalette.TextDark.WithAlpha(0.6f), name: "Version");

        var back = popup.AddComponent<BackKeyHandler>();
        back.OnBack = group.CloseSetting;
        back.IsBlocked = () => !anim.IsOpen;
        return group;
    }
}
