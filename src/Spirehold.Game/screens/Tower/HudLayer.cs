using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The in-level buttons step aside when a level ends, so the result panel stands alone.</summary>
public sealed class HudLayer : Component
{
    public CanvasGroup? Group;

    /// <summary>Seconds after the end before the buttons fade, as the panel comes in.</summary>
    public float FadeDelay = 0.8f;

    private CustomEventManager? hub;

    protected override void Start()
    {
        Group ??= Node.GetComponent<CanvasGroup>();
        hub = CustomEventManager.Instance;
        if (hub == null)
            return;
        hub.OnWinGame += StepAside;
        hub.OnLoseGame += StepAside;
    }

    protected override void OnDestroy()
    {
        if (hub == null)
            return;
        hub.OnWinGame -= StepAside;
        hub.OnLoseGame -= StepAside;
        hub = null;
    }

    public void StepAside()
    {
        if (Group == null)
            return;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Group.TweenAlpha(0f, 0.3f).SetDelay(FadeDelay).SetUpdate(true);
    }
}
