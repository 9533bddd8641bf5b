using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Fades a covering layer out over a second when its scene starts.</summary>
public sealed class AutoFadeLayer : Component
{
    public const float FadeSeconds = 1f;

    public Image? SelfImage;

    protected override void Start()
    {
        SelfImage ??= Node.GetComponent<Image>();
        SelfImage?.TweenAlpha(0f, FadeSeconds);
    }
}
