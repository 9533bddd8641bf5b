using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Tells the player a level cannot be played (its file is missing or damaged) and offers the way
/// home and, where the mode has one, the way on to the next level. Home changes nothing about
/// progress; next passes the broken level without a reward, so one bad file cannot stop the player.
/// </summary>
public sealed class ContentFaultPanel : Component
{
    public const string Title = "This level can't be played";
    public const string Body = "Its level file is missing or damaged.\nYour progress is safe.";

    public Button? HomeButton;
    public Button? NextButton;

    private Action? next;
    private Node? card;
    private bool leaving;

    /// <summary>
    /// Builds the hidden panel over <paramref name="parent"/>; with <paramref name="next"/>, a Next
    /// button beside Home runs it.
    /// </summary>
    public static ContentFaultPanel Create(Node parent, Action? next = null)
    {
        var root = parent.CreateChild("ContentFaultPanel", size: Engine.VirtualScreen);
        root.OverrideSorting = true;
        root.SortingOrder = 500;
        root.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f, 0.82f);

        var card = UiKit.Panel(root, "Card", new Vector2(0, 40), new Vector2(620, 560)).Node;
        var ribbon = UiKit.Panel(card, "Ribbon", new Vector2(0, 250), new Vector2(560, 110), UiSprites.Ribbon);
        ribbon.RaycastTarget = false;
        UiKit.Title(ribbon.Node, "Oops!", new Vector2(0, 8), new Vector2(400, 70), 52);
        UiKit.Text(card, Title, new Vector2(0, 120), new Vector2(540, 60), 34, UiPalette.TextDark);
        UiKit.Text(card, Body, new Vector2(0, 20), new Vector2(540, 100), 28, UiPalette.TextDark);
        var panel = root.AddComponent<ContentFaultPanel>();
        Button button;
        if (next == null)
        {
            button = UiKit.Button(card, "HOME", "green", new Vector2(0, -170), new Vector2(320, 120), UiSprites.IconHome, 44);
        }
        else
        {
            button = UiKit.Button(card, "HOME", "green", new Vector2(-140, -170), new Vector2(260, 120), UiSprites.IconHome, 40);
            panel.NextButton = UiKit.Button(card, "NEXT", "orange", new Vector2(140, -170), new Vector2(260, 120), UiSprites.IconSkip, 40);
            panel.NextButton.Node.Name = "NextButton";
            panel.NextButton.OnClick += panel.GoNext;
            panel.next = next;
        }

        button.Node.Name = "HomeButton";
        panel.card = card;
        panel.HomeButton = button;
        button.OnClick += panel.GoHome;
        // Shown after the level's own screens, so it answers the back key before them.
        BackKeyHandler.ForButton(root, button);
        root.SetActive(false);
        return panel;
    }

    /// <summary>Opens the panel; the reason is for the log, which already has it, not for the player.</summary>
    public void Show(string reason)
    {
        Node.SetActive(true);
        if (card == null)
            return;
        card.KillTweens();
        card.Scale = new Vector2(0.6f);
        card.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public void GoHome()
    {
        // One way out per showing: a second tap must not load twice or pass a second level.
        if (leaving)
            return;
        leaving = true;
        var scenes = Engine.Scenes;
        scenes.LoadAsync(scenes.Has(GameConfig.HOME_SCENE) ? GameConfig.HOME_SCENE : GameApp.GalleryScene);
    }

    public void GoNext()
    {
        if (leaving || next == null)
            return;
        leaving = true;
        Log.Info("Content fault: the player goes on to the next level.");
        next();
    }
}
