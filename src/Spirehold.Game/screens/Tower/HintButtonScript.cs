using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The hint button: a click sound, and nothing more yet.</summary>
public sealed class HintButtonScript : Component
{
    public Button? SelfButton;

    protected override void Start()
    {
        if (SelfButton != null)
            SelfButton.OnClick += StartHintMode;
    }

    public void StartHintMode() => TowerFlow.PlayButtonSound();
}
