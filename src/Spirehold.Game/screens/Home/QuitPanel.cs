/*
 * Asks for confirmation before the game closes: QuitPanel builds the popup and wires its buttons,
 * and QuitPopup holds what they do. Open refreshes the line about the save and shows the popup,
 * Stay hides it, and Quit asks the engine to end. Each checks the popup's open state first, so a
 * repeated call at the wrong time does nothing. The STAY button, the header's close button and the
 * back key all lead to Stay.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The home screen is the bottom of the back stack: Esc there asks before closing the game, and
/// Esc again (or Stay) keeps playing.
/// </summary>
public sealed class QuitPopup : Component
{
    public const string SavedText = "Your progress is saved.";
    public const string NotSavedText = "Saving is failing: progress may be lost.";

    private static readonly Color Warning = Color.FromHex("#C62828");

    public UIAnimation? Anim;

    /// <summary>The line about the save, which only says it is safe while the store reaches the disk.</summary>
    public Label? SaveLine;

    /// <summary>
    /// Also false while Anim is null, which makes Quit do nothing before the popup is wired.
    /// </summary>
    public bool IsOpen => Anim is { IsOpen: true };

    public void Open()
    {
        if (Anim == null || Anim.IsOpen)
            return;
        SoundManager.Instance?.PlayOpenSetting();
        if (SaveLine != null)
        {
            // Read at each opening, and both text and colour are set either way, so a warning from
            // an earlier opening does not linger once saving works.
            var saved = Engine.Store.IsPersisting;
            SaveLine.Text = saved ? SavedText : NotSavedText;
            SaveLine.Color = saved ? UiPalette.TextDark.WithAlpha(0.7f) : Warning;
        }

        Anim.Node.SetActive(true);
        Anim.ShowPopUp();
    }

    public void Stay()
    {
        if (Anim == null || !Anim.IsOpen)
            return;
        SoundManager.Instance?.PlayCloseSetting();
        Anim.HidePopUp();
    }

    public void Quit()
    {
        if (!IsOpen)
            return;
        Log.Info("Quit from the home screen.");
        Engine.RequestQuit();
    }
}

/// <summary>Builds the home screen's quit question.</summary>
public static class QuitPanel
{
    public static QuitPopup Build(Node root)
    {
        // An order offset of 30 ranks this popup above the level list's 5 and the settings' 10.
        var (popup, panel, anim) = HomeScene.Popup(root, "QuitPopUp", new Vector2(560f, 420f), new Vector2(0f, 20f), HomeScene.PopupOrder + 30);
        var close = HomeScene.PopupHeader(panel, "QUIT?");
        var quit = popup.AddComponent<QuitPopup>();
        quit.Anim = anim;

        UiKit.Text(panel, "Leave Spirehold for now?", new Vector2(0f, 70f), new Vector2(480f, 50f), 38f, UiPalette.TextDark, name: "Question");
        // Starts with the reassuring text; Open replaces it according to the store's state.
        quit.SaveLine = UiKit.Text(panel, QuitPopup.SavedText, new Vector2(0f, 16f), new Vector2(480f, 36f), 28f, UiPalette.TextDark.WithAlpha(0.7f), name: "Saved");
        var stay = UiKit.Button(panel, "STAY", "green", new Vector2(-118f, -110f), new Vector2(220f, 100f), UiSprites.IconCheck, 40f);
        stay.Node.Name = "StayButton";
        var leave = UiKit.Button(panel, "QUIT", "red", new Vector2(118f, -110f), new Vector2(220f, 100f), UiSprites.IconClose, 40f);
        leave.Node.Name = "QuitButton";

        stay.OnClick += quit.Stay;
        close.OnClick += quit.Stay;
        leave.OnClick += quit.Quit;
        var back = popup.AddComponent<BackKeyHandler>();
        back.OnBack = quit.Stay;
        // Blocked while the popup is closed, so the back key reaches Stay only when there is a
        // question to dismiss.
        back.IsBlocked = () => !anim.IsOpen;
        return quit;
    }
}
