using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A short line over the bottom of the screen that answers a tap the game could not honour, such as
/// a video button with no video to show, so the tap does not look ignored. It fades in, stays a
/// moment and fades out; a notice given while one shows takes its place and starts its time again.
/// It lives on the persistent root, so it outlasts the scene that asked for it.
/// </summary>
public sealed class NoticeToast : Component
{
    public const string NodeName = "NoticeToast";
    public const string NoVideoText = "No video right now. Please try again soon!";
    public const int SortingOrder = 30400;
    public const float ShowSeconds = 2.4f;
    public const float FadeSeconds = 0.2f;

    public Label? Text;
    public CanvasGroup? Group;

    private float shown = float.PositiveInfinity;
    private float seconds = ShowSeconds;

    /// <summary>Whether a notice is on screen now.</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>The toast of the running engine, made at its first use.</summary>
    public static NoticeToast? Current(Engine? engine)
    {
        if (engine == null)
            return null;
        var holder = engine.Scenes.PersistentRoot;
        var node = holder.Find(NodeName);
        return node?.GetComponent<NoticeToast>() ?? Create(holder);
    }

    /// <summary>Shows <paramref name="text"/> in the running engine.</summary>
    public static void Show(string text) => Current(Engine.Current)?.Display(text);

    private static NoticeToast Create(Node holder)
    {
        var node = holder.CreateChild(NodeName, new Vector2(0f, -380f), new Vector2(640f, 96f));
        node.OverrideSorting = true;
        node.SortingOrder = SortingOrder;
        var back = node.AddComponent<Image>();
        back.Sprite = UiSprites.Pill;
        back.Type = ImageType.Sliced;
        back.Color = UiPalette.PlumDeep.WithAlpha(0.92f);
        back.RaycastTarget = false;
        var toast = node.AddComponent<NoticeToast>();
        toast.Group = node.AddComponent<CanvasGroup>();
        toast.Group.BlocksRaycasts = false;
        toast.Group.Interactable = false;
        toast.Text = UiKit.Text(node, "", Vector2.Zero, new Vector2(600f, 70f), 28f, UiPalette.TextLight, name: "Text");
        toast.Text.RaycastTarget = false;
        node.SetActive(false);
        return toast;
    }

    /// <summary>Shows <paramref name="text"/> for <paramref name="forSeconds"/> (by default <see cref="ShowSeconds"/>).</summary>
    public void Display(string text, float forSeconds = ShowSeconds)
    {
        if (Text != null)
            Text.Text = text;
        shown = 0f;
        seconds = forSeconds;
        if (Group != null)
            Group.Alpha = 0f;
        Node.SetActive(true);
    }

    protected override void Update(float deltaTime)
    {
        // Real seconds: an ad or a pause may have stopped the game's clock.
        shown += Engine.Clock.UnscaledDeltaTime;
        if (shown >= seconds)
        {
            Node.SetActive(false);
            return;
        }

        if (Group != null)
            Group.Alpha = Math.Clamp(Math.Min(shown, seconds - shown) / FadeSeconds, 0f, 1f);
    }
}
