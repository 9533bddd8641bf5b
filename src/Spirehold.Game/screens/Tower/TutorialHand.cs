/*
 * Runs a looping hand slide whose life is tied to the hub's drag event. Start subscribes and then,
 * by the current level, starts the loop or hides the node. The first drag ends it through
 * HideTutorial, and OnDestroy cleans up if none came.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A plain pointing hand for levels 1 and 2: it slides from the left tower to the right one over
/// and over until the first drag, and then is gone for good.
/// </summary>
public sealed class TutorialHand : Component
{
    public const float HandY = -470f;

    public Node? HandRectTrans;

    private CustomEventManager? hub;
    private TweenHandle slide;
    /// <summary>
    /// Set by the first drag at any level; later ShowTutorial calls then return early.
    /// </summary>
    private bool done;

    public bool IsShowing => HandRectTrans != null && HandRectTrans.ActiveSelf;

    protected override void Start()
    {
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnStartDraggingPlayer += HideTutorial;
        var level = GameDataManager.Instance?.CurrentLevel ?? 0;
        if (level is 1 or 2)
            ShowTutorial();
        else
            HandRectTrans?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        slide.Kill();
        if (hub != null)
            hub.OnStartDraggingPlayer -= HideTutorial;
        hub = null;
    }

    public void ShowTutorial()
    {
        if (done || HandRectTrans == null)
            return;
        // A 720 by 1280 screen gives 378, so the hand runs from x -189 to 189.
        var d = TutorialController.TowerDistanceFor(Engine.Scenes.ScreenSize);
        HandRectTrans.SetActive(true);
        HandRectTrans.Position = new Vector2(-0.5f * d, HandY);
        slide.Kill();
        // Loops without end, 1.5 seconds a pass, so it must be killed explicitly.
        slide = Engine.Tweens.Sequence()
            .Append(HandRectTrans.TweenPosition(new Vector2(0.5f * d, HandY), 1f))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart);
    }

    public void HideTutorial()
    {
        done = true;
        slide.Kill();
        slide = default;
        HandRectTrans?.SetActive(false);
        // OnDestroy may remove this handler again, which does nothing.
        if (hub != null)
            hub.OnStartDraggingPlayer -= HideTutorial;
    }
}
