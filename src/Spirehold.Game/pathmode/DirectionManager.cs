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

    /// <summary>
    /// One cycle of the arrows: arrow 0 lights over 0.6 s, arrow 1 from 0.2 s over 0.6 s, arrow 2
    /// from 0.4 s over 0.5 s; when arrow 2 is lit all go dark and the cycle starts again (0.9 s).
    /// Driven by the frame rather than by timers so a waiting field allocates nothing.
    /// </summary>
    public void AnimationDirection()
    {
        cycling = true;
        cycleTime = 0f;
        KillArrowTweens();
        ApplyCycle();
        GlowTarget(true);
    }

    private float cycleTime;

    protected override void Update(float deltaTime)
    {
        if (!cycling)
            return;
        cycleTime += deltaTime;
        if (cycleTime >= CycleLength)
        {
            foreach (var s in sprs)
                s.Color = Color.White.WithAlpha(0f);
            cycleTime -= CycleLength;
        }

        ApplyCycle();
    }

    /// <summary>Seconds of one arrow cycle.</summary>
    public const float CycleLength = 0.9f;

    private void ApplyCycle()
    {
        SetArrow(0, cycleTime / 0.6f);
        SetArrow(1, (cycleTime - 0.2f) / 0.6f);
        SetArrow(2, (cycleTime - 0.4f) / 0.5f);
    }

    private void SetArrow(int i, float progress)
    {
        var s = lstSpr[i];
        if (s == null)
            return;
        var p = Math.Clamp(progress, 0f, 1f);
        // Out-quad, the tweens' default ease.
        s.Color = Color.White.WithAlpha(1f - ((1f - p) * (1f - p)));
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
