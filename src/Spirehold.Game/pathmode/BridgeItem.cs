using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Physics;

namespace Spirehold.Game;

/// <summary>
/// A bridge between two grounds: its links stay closed until the switch is thrown; then it extends
/// over 1.2 s, opens both links and shows the arrows from the leader's ground again.
/// </summary>
public sealed class BridgeItem : Component
{
    public int pointA;
    public int pointB;
    public Image? bridgeA;
    public Image? bridgeB;
    public float width;
    public float height;
    public float sizeBridge;
    public bool isStartAnimBridge;

    /// <summary>Cross planks laid along the bridge; each shows once the bridge reaches it.</summary>
    public List<Node> planks = [];

    private Action<Message>? onSwitch;
    private Func<float>? size;
    private Action<float>? resize;
    private Action? extended;

    protected override void Awake()
    {
        size = () => sizeBridge;
        resize = v => sizeBridge = v;
        extended = Extended;
    }

    protected override void Start()
    {
        SetSizes(0f);
        UpdatePlanks();
        onSwitch = _ => Extend();
        PathBus.Listen(ConsString.EventCollisionSwitch, onSwitch);
    }

    protected override void OnDestroy()
    {
        if (onSwitch != null)
            PathBus.Unlisten(ConsString.EventCollisionSwitch, onSwitch);
    }

    protected override void Update(float deltaTime)
    {
        if (!isStartAnimBridge)
            return;
        SetSizes(sizeBridge);
        UpdatePlanks();
    }

    private void Extend()
    {
        isStartAnimBridge = true;
        TweenManager.Default.To(size!, resize!, width, PathRules.BridgeExtendTime)
            .SetEase(Ease.OutCubic)
            .SetTarget(this)
            .OnComplete(extended);
    }

    private void Extended()
    {
        isStartAnimBridge = false;
        SetSizes(sizeBridge);
        UpdatePlanks();
        var field = ChooseDirectGamePlay.Live;
        field?.UnlockDirection(pointA, pointB);
        var leaderGround = (field?.leader ?? PathBus.FindFirst<Leader>())?.groundId ?? field?.curGroundId ?? 0;
        PathBus.Send(ConsString.EventCheckDirection, PathBus.Ground(leaderGround));
        PathBus.Send(ConsString.EventCheckGameWinLose);
    }

    private void SetSizes(float length)
    {
        if (bridgeA != null)
            bridgeA.Node.Size = new Vector2(length, height);
        if (bridgeB != null)
            bridgeB.Node.Size = new Vector2(length, height);
    }

    private void UpdatePlanks()
    {
        foreach (var p in planks)
        {
            var show = p.Position.X <= sizeBridge;
            if (show != p.ActiveSelf)
                p.SetActive(show);
        }
    }
}

/// <summary>The lever that throws every bridge of the level and retracts its hiding traps.</summary>
public sealed class Switch : Component, ITriggerEnterHandler
{
    public Node? switchLineRed;
    public Node? switchLineBlue;

    /// <summary>A thrown lever stays thrown; walking over it again does nothing.</summary>
    public bool isThrown;

    public void OnTriggerEnter2D(Trigger2D other)
    {
        if (other.Node.Tag != ConsString.leaderTag || isThrown)
            return;
        isThrown = true;
        switchLineRed?.SetActive(false);
        switchLineBlue?.SetActive(true);
        Common.IsDisableClickMap = true;
        PathBus.Send(ConsString.EventCollisionSwitch);
        switchLineBlue?.TweenRotation(-45f, 0.5f);
    }
}
