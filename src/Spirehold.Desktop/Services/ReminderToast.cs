using System.Numerics;
using System.Text;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// A delivered reminder shown the way a phone shows a notification: a card that slides down from the
/// top of the window, stays a few seconds and slides away; a tap dismisses it sooner.
/// </summary>
internal static class ReminderToast
{
    public const string NodeName = "ReminderToast";
    public const int SortingOrder = 30500;
    public const float ShowSeconds = 6f;

    private const float RestY = 520f;
    private const float HiddenY = 760f;

    /// <summary>Shows <paramref name="n"/> once the first scene is up; a second reminder waits for the first.</summary>
    public static void Show(Engine engine, LocalNotification n)
    {
        var holder = engine.Scenes.PersistentRoot;
        var queued = holder.Children.Count(c => c.Name == NodeName);
        var card = holder.CreateChild(NodeName, new Vector2(0f, HiddenY), new Vector2(660f, 150f));
        card.OverrideSorting = true;
        card.SortingOrder = SortingOrder;
        var panel = card.AddComponent<Image>();
        panel.Sprite = UiSprites.Panel;
        panel.Type = ImageType.Sliced;
        var button = card.AddComponent<Button>();
        button.PressScale = 0.98f;

        var icon = card.CreateChild("Icon", new Vector2(-260f, 0f), new Vector2(96f, 96f));
        var iconBack = icon.AddComponent<Image>();
        iconBack.Sprite = UiSprites.RoundButton;
        iconBack.RaycastTarget = false;
        UiKit.Sprite(icon, HomeArt.Spire, new Vector2(0f, 4f), new Vector2(58f, 72f), name: "Spire");
        UiKit.Text(card, n.Title, new Vector2(10f, 34f), new Vector2(440f, 40f), 32f, UiPalette.TextDark, align: TextAlign.Left, name: "Title");
        UiKit.Text(card, "reminder", new Vector2(250f, 36f), new Vector2(120f, 30f), 22f, UiPalette.TextDark.WithAlpha(0.55f), name: "When");
        UiKit.Text(card, Printable(n.Text), new Vector2(50f, -20f), new Vector2(500f, 40f), 28f, UiPalette.Plum, align: TextAlign.Left, name: "Text");

        var start = 1.2f + (queued * (ShowSeconds + 1f));
        engine.Scheduler.Delay(start, () => card.TweenPositionY(RestY, 0.35f).SetEase(Ease.OutBack).SetUpdate(true), card, unscaled: true);
        engine.Scheduler.Delay(start + ShowSeconds, () => Hide(card), card, unscaled: true);
        button.OnClick += () => Hide(card);
    }

    private static void Hide(Node card)
    {
        if (card.IsDestroyed)
            return;
        card.KillTweens();
        card.TweenPositionY(HiddenY, 0.3f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            (Engine.Current?.Services.Get<ILocalNotificationService>() as LocalNotificationFile)?.DismissAll();
            card.Destroy();
        });
    }

    /// <summary>The text with the symbols the game's font lacks swapped for ones it has, or left out.</summary>
    public static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == 0x2764)
                sb.Append('\u2665');
            else if (rune.Value is >= 0x2000 and <= 0x2BFF && rune.Value is not (0x2013 or 0x2014 or 0x2018 or 0x2019 or 0x201C or 0x201D or 0x2022 or 0x2026 or 0x2665 or 0x2605))
                continue;
            else if (rune.Value < 0x10000 && rune.Value != 0xFE0F)
                sb.Append(rune.ToString());
        }

        return sb.ToString().TrimEnd();
    }
}
