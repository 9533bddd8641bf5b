using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Tells the player a level cannot be played (its file is missing or damaged) and offers the way
/// home. Nothing about progress changes.
/// </summary>
public sealed class ContentFaultPanel : Component
{
    public const string Title = "This level can't be played";
    public const string Body = "Its level file is missing or damaged.\nYour progress is safe.";

    public Label? Detail;
    public Button? HomeButton;

    /// <summary>Builds the hidden panel over <paramref name="parent"/>.</summary>
    public static ContentFaultPanel Create(Node parent)
    {
        var root = parent.CreateChild("ContentFaultPanel", size: Engine.VirtualScreen);
        root.OverrideSorting = true;
        root.SortingOrder = 500;
        root.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.12f, 0.82f);

        var card = root.CreateChild("Card", new Vector2(0, 40), new Vector2(600, 520));
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = "ui/panel";
        cardImage.Type = ImageType.Sliced;
        cardImage.Color = Color.White;

        var title = card.CreateChild("Title", new Vector2(0, 170), new Vector2(540, 80)).AddComponent<Label>();
        title.Text = Title;
        title.FontSize = 40;
        title.Color = new Color(1f, 0.85f, 0.3f);
        title.OutlineWidth = 3;
        title.OutlineColor = new Color(0.2f, 0.1f, 0.05f);

        var body = card.CreateChild("Body", new Vector2(0, 60), new Vector2(540, 110)).AddComponent<Label>();
        body.Text = Body;
        body.FontSize = 28;
        body.Color = Color.White;

        var detail = card.CreateChild("Detail", new Vector2(0, -30), new Vector2(540, 50)).AddComponent<Label>();
        detail.FontSize = 20;
        detail.Color = new Color(0.8f, 0.82f, 0.9f);

        var buttonNode = card.CreateChild("HomeButton", new Vector2(0, -160), new Vector2(300, 110));
        var buttonImage = buttonNode.AddComponent<Image>();
        buttonImage.Sprite = "ui/button_green";
        buttonImage.Type = ImageType.Sliced;
        var button = buttonNode.AddComponent<Button>();
        var text = buttonNode.CreateChild("Text", Vector2.Zero, new Vector2(260, 90)).AddComponent<Label>();
        text.Text = "Home";
        text.FontSize = 44;
        text.OutlineWidth = 3;
        text.OutlineColor = new Color(0.05f, 0.25f, 0.05f);

        var panel = root.AddComponent<ContentFaultPanel>();
        panel.Detail = detail;
        panel.HomeButton = button;
        button.OnClick += panel.GoHome;
        root.SetActive(false);
        return panel;
    }

    public void Show(string reason)
    {
        if (Detail != null)
            Detail.Text = reason;
        Node.SetActive(true);
    }

    public void GoHome()
    {
        var scenes = Engine.Scenes;
        scenes.LoadAsync(scenes.Has(GameConfig.HOME_SCENE) ? GameConfig.HOME_SCENE : GameApp.GalleryScene);
    }
}
