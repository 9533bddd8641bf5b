using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A room on screen for the tutorial: which tower of the pair, which floor from the bottom.</summary>
public readonly struct TutorialPositionData : IEquatable<TutorialPositionData>
{
    public TutorialPositionData(bool isLeftTower, int floorIndex)
    {
        IsLeftTower = isLeftTower;
        FloorIndex = floorIndex;
    }

    public bool IsLeftTower { get; }

    public int FloorIndex { get; }

    public bool Equals(TutorialPositionData other) => IsLeftTower == other.IsLeftTower && FloorIndex == other.FloorIndex;

    public override bool Equals(object? obj) => obj is TutorialPositionData other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(IsLeftTower, FloorIndex);

    public static bool operator ==(TutorialPositionData a, TutorialPositionData b) => a.Equals(b);

    public static bool operator !=(TutorialPositionData a, TutorialPositionData b) => !a.Equals(b);
}

/// <summary>One taught drag: from the room the hero stands in to the room to drop him into.</summary>
public readonly record struct TutorialStepData(TutorialPositionData FirstPos, TutorialPositionData SecondPos);

/// <summary>
/// The drag lessons of levels 1 and 2: a hand slides from the hero's room to the room to drag into
/// while an arrow fills along the way. Both vanish while a drag is held, come back when it is let go
/// outside any room, and move on to the next step once the dropped hero's fight is over.
/// </summary>
public sealed class TutorialController : Component
{
    public const float FloorHeight = 160f;
    public const float FloorZeroY = -400f;
    public const float ArrowHeight = 109f;

    /// <summary>A drag inside one room still travels this far either side.</summary>
    public const float SameRoomHalfTravel = 100f;

    public Node? TutorialHand;
    public Image? ArrowImage;

    /// <summary>The hand's and arrow's parent; a move up or down a tower runs beside the hero's number, not through it.</summary>
    public Node? Lane;

    /// <summary>How far left of the rooms' centres an up-or-down move runs (the hero's number sits just right of centre).</summary>
    public const float VerticalLaneShift = -85f;
    public string LongArrow = TowerScreenArt.LongArrow;
    public string ShortArrow = TowerScreenArt.ShortArrow;
    public bool ReactiveTutorial = true;
    public bool CanShowTutorial;
    public int CurrentStep;
    public float TowerDistance;
    public List<List<TutorialStepData>> TutorialDatas =
    [
        [
            new(new(true, 0), new(false, 0)),
            new(new(false, 0), new(false, 1)),
        ],
        [
            new(new(true, 0), new(false, 0)),
            new(new(false, 0), new(false, 0)),
        ],
    ];

    public TweenHandle MoveHandSequence;
    public TweenHandle ArrowSequence;

    private CustomEventManager? hub;
    private bool subscribed;
    private bool waitingForShow;
    private bool waitingForFight;

    /// <summary>Half the canvas width at a reference height of 1280, plus 5 %.</summary>
    public static float TowerDistanceFor(Vector2 screen) => screen.X * 1280f / screen.Y * 0.5f * 1.05f;

    /// <summary>The step on screen, if one is.</summary>
    public TutorialStepData? ShownStep { get; private set; }

    protected override void Awake()
    {
        CheckShowTutorial();
        if (!CanShowTutorial)
            return;
        hub = CustomEventManager.Instance;
        if (hub != null)
        {
            hub.OnShowTutorial += OnShowTutorial;
            hub.OnStartDraggingPlayer += HideTutorial;
            hub.OnStopDraggingPlayer += CheckShowTutorialAgain;
            hub.OnPlayerDropIntoRoom += OnDropPlayerIntoRoom;
            subscribed = true;
            waitingForShow = true;
        }

        TowerDistance = TowerDistanceFor(Engine.Scenes.ScreenSize);
    }

    protected override void OnDestroy()
    {
        MoveHandSequence.Kill();
        ArrowSequence.Kill();
        if (hub == null || !subscribed)
            return;
        if (waitingForShow)
            hub.OnShowTutorial -= OnShowTutorial;
        if (waitingForFight)
            hub.OnFinishCombat -= OnFinishCombat;
        hub.OnStartDraggingPlayer -= HideTutorial;
        hub.OnStopDraggingPlayer -= CheckShowTutorialAgain;
        hub.OnPlayerDropIntoRoom -= OnDropPlayerIntoRoom;
        hub = null;
        subscribed = false;
    }

    public void CheckShowTutorial()
    {
        var level = GameDataManager.Instance?.CurrentLevel ?? 0;
        CanShowTutorial = level is 1 or 2;
    }

    public void OnShowTutorial()
    {
        if (hub != null && waitingForShow)
            hub.OnShowTutorial -= OnShowTutorial;
        waitingForShow = false;
        ShowTutorial();
    }

    public void ShowTutorial() => ShowTutorialByStep(GameDataManager.Instance?.CurrentLevel ?? 0, CurrentStep);

    public void ShowTutorialByStep(int level, int step)
    {
        if (level < 1 || level > TutorialDatas.Count || step < 0 || step >= TutorialDatas[level - 1].Count)
        {
            Hide();
            return;
        }

        var data = TutorialDatas[level - 1][step];
        var p1 = GetPosForTutorial(data.FirstPos.IsLeftTower, data.FirstPos.FloorIndex);
        var p2 = GetPosForTutorial(data.SecondPos.IsLeftTower, data.SecondPos.FloorIndex);
        if (data.FirstPos == data.SecondPos)
        {
            p1.X -= SameRoomHalfTravel;
            p2.X += SameRoomHalfTravel;
        }

        ShownStep = data;
        if (Lane != null)
            Lane.Position = new Vector2(MathF.Abs(p1.X - p2.X) > 10f ? 0f : VerticalLaneShift, 0f);
        var tweens = Engine.Tweens;
        if (TutorialHand != null)
        {
            TutorialHand.SetActive(true);
            TutorialHand.Position = p1;
            MoveHandSequence.Kill();
            MoveHandSequence = tweens.Sequence()
                .Append(TutorialHand.TweenPosition(p2, 1f))
                .AppendInterval(0.5f)
                .SetLoops(-1, LoopType.Restart);
        }

        if (ArrowImage == null)
            return;
        var arrow = ArrowImage.Node;
        arrow.SetActive(true);
        arrow.Position = (p1 + p2) * 0.5f;
        float length;
        if (MathF.Abs(p1.X - p2.X) > 10f)
        {
            ArrowImage.Sprite = LongArrow;
            arrow.Rotation = 0f;
            length = p2.X - p1.X;
        }
        else
        {
            ArrowImage.Sprite = ShortArrow;
            arrow.Rotation = 90f;
            length = p2.Y - p1.Y;
        }

        // A backward move points the arrow the other way rather than giving it a negative size.
        if (length < 0f)
            arrow.Rotation += 180f;
        arrow.Size = new Vector2(MathF.Abs(length), ArrowHeight);
        ArrowImage.Type = ImageType.Filled;
        ArrowImage.FillMethod = FillMethod.Horizontal;
        ArrowImage.FillAmount = 0f;
        ArrowSequence.Kill();
        ArrowSequence = tweens.Sequence()
            .Append(ArrowImage.TweenFill(1f, 1f))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>The canvas point of a room: towers at ±half the tower distance, 160 units a floor from −400.</summary>
    public Vector2 GetPosForTutorial(bool isLeftTower, int floorIndex) =>
        new((isLeftTower ? -0.5f : 0.5f) * TowerDistance, (floorIndex * FloorHeight) + FloorZeroY);

    /// <summary>Hides the hand and arrow; their loops go on unseen.</summary>
    public void HideTutorial()
    {
        TutorialHand?.SetActive(false);
        ArrowImage?.Node.SetActive(false);
    }

    public void CheckShowTutorialAgain(Vector3 heroPosition, ObjectScript hero) => StartRoutine(CheckForReactiveTutorial());

    /// <summary>Waits a frame so a drop raised by the same release is seen first, whatever the order of listeners.</summary>
    public IEnumerator CheckForReactiveTutorial()
    {
        // The release arrives before the frame's clock tick; resume on the frame after it.
        var next = Engine.Clock.FrameCount + 2;
        while (Engine.Clock.FrameCount < next)
            yield return null;
        if (ReactiveTutorial)
            ShowTutorial();
        else
            ReactiveTutorial = true;
    }

    public void OnDropPlayerIntoRoom(int roomIndex, int towerIndex)
    {
        ReactiveTutorial = false;
        CurrentStep++;
        ShownStep = null;
        if (hub != null && !waitingForFight)
        {
            hub.OnFinishCombat += OnFinishCombat;
            waitingForFight = true;
        }
    }

    public void OnFinishCombat(Vector2 heroPosition)
    {
        if (hub != null && waitingForFight)
            hub.OnFinishCombat -= OnFinishCombat;
        waitingForFight = false;
        ShowTutorial();
    }

    private void Hide()
    {
        ShownStep = null;
        HideTutorial();
        MoveHandSequence.Kill();
        ArrowSequence.Kill();
        MoveHandSequence = default;
        ArrowSequence = default;
    }
}
