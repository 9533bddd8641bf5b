using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A directed link between two grounds, drawn as three arrows that light up in turn while the link
/// is open from the ground where the squad stands.
/// </summary>
public sealed class DirectionManager : Component
{
    public int indexOrigin;
    public int indexTarget;
    public Image?[] lstSpr = new Image?[3];
    public List<Image> sprs = [];
    public GroundWaitManager? groundWaitManagerOrigin;
    public GroundWaitManager? groundWaitManagerTarget;
    public Node? groupDirection;
    public bool isLock;

    private Action<Message>? onMove;
    private Action<Message>? onHideAll;
    private bool cycling;

    /// <summary>Whether the arrow cycle is running.</summary>
    public bool IsShowing => cycling;

    protected override void OnEnable()
    {
        sprs.Clear();
        if (Node.Children.Count == 0)
            return;
        var first = Node.Children[0];
        for (var i = 0; i < first.Children.Count && i < 3; i++)
        {
            if (first.Children[i].GetComponent<Image>() is { } img)
                sprs.Add(img);
        }
    }

    protected override void Start()
    {
        onMove = _ => HideNow();
        onHideAll = _ =>
        {
            if (groupDirection is { ActiveSelf: true })
            {
                StopCycle();
                groupDirection.SetActive(false);
            }
        };
        PathBus.Listen(ConsString.EventTeamMoveToGround, onMove);
        PathBus.Listen(ConsString.EventHideAllDirection, onHideAll);
    }

    protected override void OnDestroy()
    {
        if (onMove != null)
            PathBus.Unlisten(ConsString.EventTeamMoveToGround, onMove);
        if (onHideAll != null)
            PathBus.Unlisten(ConsString.EventHideAllDirection, onHideAll);
        StopCycle();
    }

    /// <summary>Finds the two grounds and clears the arrows.</summary>
    public void SetupData()
    {
        var field = ChooseDirectGamePlay.Instance;
        groundWaitManagerOrigin = field?.Ground(indexOrigin);
        groundWaitManagerTarget = field?.Ground(indexTarget);
        foreach (var s in lstSpr)
        {
            if (s != null)
                s.Color = Color.White.WithAlpha(0f);
        }
    }

    /// <summary>The open-link test: the link leaves <paramref name="idGround"/>, is not closed, and its target is not locked.</summary>
    public bool IsHasDirection(int idGround) =>
        indexOrigin == idGround && !isLock && groundWaitManagerTarget != null && !groundWaitManagerTarget.isLock;

    /// <summary>Shows the arrows when the link is open from <paramref name="idGround"/>.</summary>
    public void CheckDirection(int idGround)
    {
        if (!IsHasDirection(idGround))
            return;
        groupDirection?.SetActive(true);
        AnimationDirection();
    }

    /// <summary>One cycle of the arrows: 0, then 1 at 0.2 s, then 2 at 0.4 s; it starts again when arrow 2 is lit.</summary>
    public void AnimationDirection()
    {
        cycling = true;
        StopAllRoutines();
        KillArrowTweens();
        lstSpr[0]?.TweenAlpha(1f, 0.6f);
        Master.WaitAndDo(0.2f, () => lstSpr[1]?.TweenAlpha(1f, 0.6f), this);
        Master.WaitAndDo(0.4f, () =>
        {
            var last = lstSpr[2];
            if (last == null)
                return;
            last.TweenAlpha(1f, 0.5f).OnComplete(() =>
            {
                foreach (var s in sprs)
                    s.Color = Color.White.WithAlpha(0f);
                if (cycling)
                    AnimationDirection();
            });
        }, this);
        GlowTarget(true);
    }

    private void HideNow()
    {
        StopCycle();
        groupDirection?.SetActive(false);
        foreach (var s in lstSpr)
        {
            if (s != null)
                s.Color = s.Color.WithAlpha(0f);
        }
    }

    private void StopCycle()
    {
        cycling = false;
        if (!Node.IsDestroyed)
            StopAllRoutines();
        KillArrowTweens();
        GlowTarget(false);
    }

    private void KillArrowTweens()
    {
        foreach (var s in lstSpr)
            s?.KillTweens();
    }

    /// <summary>The target's touch area glows while an arrow points at it.</summary>
    private void GlowTarget(bool on)
    {
        var light = groundWaitManagerTarget?.eventTouchGround?.Node.Find("Glow")?.GetComponent<Image>();
        if (light == null || light.IsDestroyed)
            return;
        light.KillTweens();
        if (on)
        {
            light.Color = light.Color.WithAlpha(0.15f);
            light.TweenAlpha(0.85f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            light.Color = light.Color.WithAlpha(0f);
        }
    }
}
