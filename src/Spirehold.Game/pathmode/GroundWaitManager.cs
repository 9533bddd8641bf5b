using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The touch area of a ground ("Ground_Light"): raises <see cref="eventTouch"/> when a touch is
/// released over the area it went down on, unless touches on the field are switched off.
/// </summary>
public sealed class EventTouchGround : Component, IPointerClickHandler
{
    public Action? eventTouch;

    public void OnPointerClick(PointerEvent e)
    {
        if (Common.IsDisableClickMap)
            return;
        eventTouch?.Invoke();
    }
}

/// <summary>
/// A ground of the path field: a numbered spot where the squad can stand. It spawns whoever waits on
/// it, takes taps, and shows its flag, lock and hint badge.
/// </summary>
public sealed class GroundWaitManager : Component
{
    public const string TouchAreaName = "Ground_Light";

    public Node? mapParent;
    public int idGround;
    public ObjSpawnType objSpawnType;
    public int score;
    public bool isAlwaysUnlock;
    public bool isLock;
    public Node? flag;
    public Node? hint;
    public Label? hintTxt;
    public Node? groundLock;
    public Action? eventTouch;
    public EventTouchGround? eventTouchGround;

    private Action<Message>? onHint;

    protected override void Start()
    {
        onHint = CallBackEventHintAppear;
        PathBus.Listen(ConsString.EventHintAppear, onHint);
        if (hintTxt != null)
            hintTxt.Text = PathBus.Dec(idGround);
        var area = Master.GetChildByName(Node, TouchAreaName);
        eventTouchGround = area?.GetComponent<EventTouchGround>();
        if (eventTouchGround != null)
        {
            eventTouchGround.eventTouch += EventTouchOnGround;
            eventTouch = eventTouchGround.eventTouch;
        }
        else
        {
            Log.Warning($"Ground {idGround} has no touch area \"{TouchAreaName}\"; it cannot be tapped.");
        }

        SpawnObj();
    }

    protected override void OnDestroy()
    {
        if (onHint != null)
            PathBus.Unlisten(ConsString.EventHintAppear, onHint);
        if (eventTouchGround != null)
            eventTouchGround.eventTouch -= EventTouchOnGround;
    }

    /// <summary>Creates the squad, enemy squad or boss that waits here.</summary>
    public void SpawnObj()
    {
        var templates = TemplateForSpawn.Instance;
        if (templates == null)
        {
            if (objSpawnType is ObjSpawnType.Ally or ObjSpawnType.Enemy or ObjSpawnType.Boss)
                Log.Error($"Ground {idGround} cannot spawn its {objSpawnType}: the scene has no spawn templates.");
            return;
        }

        var parent = mapParent ?? Node.Parent ?? Node;
        var bubbleLeft = objSpawnType is ObjSpawnType.Enemy or ObjSpawnType.Boss && BubbleOnLeft();
        switch (objSpawnType)
        {
            case ObjSpawnType.Ally:
                {
                    var n = templates.Spawn(templates.leaderObj, parent, PathBus.PositionIn(parent, Node));
                    if (!isAlwaysUnlock)
                        isLock = true;
                    AnimFlagAppear();
                    n.GetComponent<Leader>()?.SetupTeam(parent, PathRules.StartingSoldiers(score), score, idGround);
                    break;
                }

            case ObjSpawnType.Enemy:
                {
                    var n = templates.Spawn(templates.enemyTeamObj, parent, PathBus.PositionIn(parent, Node));
                    n.GetComponent<EnemyTeam>()?.SpawnEnemy(parent, idGround, score, bubbleLeft);
                    break;
                }

            case ObjSpawnType.Boss:
                {
                    var own = Node.Parent ?? Node;
                    var n = templates.Spawn(templates.bossObj, own, PathBus.PositionIn(own, Node));
                    n.GetComponent<Boss>()?.SetupBoss(idGround, score, bubbleLeft);
                    break;
                }
        }
    }

    /// <summary>The side the level's layout hangs this ground's bubble on; without level data, inwards near the right edge.</summary>
    private bool BubbleOnLeft()
    {
        var data = Node.GetComponentInParent<LevelObject>()?.data;
        return data?.Ground(idGround) is { } g ? PathLayout.BubbleOnLeft(data, g) : Node.Position.X > PathLayout.BubbleInwardFromX;
    }

    public void AnimFlagAppear() => PopIn(flag);

    public void AnimHintAppear() => PopIn(hint);

    private static void PopIn(Node? n)
    {
        if (n == null)
            return;
        n.SetActive(true);
        n.KillTweens();
        n.TweenScale(new Vector2(0.4f, 0.4f), 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>A tap on this ground: moves the squad here when an open link allows it.</summary>
    public void EventTouchOnGround()
    {
        var field = ChooseDirectGamePlay.Live;
        if (isLock || field == null || !field.IsCanMove(idGround))
            return;
        // Once the level is won or the leader has lost, the field takes no more moves.
        if (field.IsFinished)
            return;

        var levels = LevelManager.Instance;
        if (levels is { IsShowingTutorial: true })
        {
            if (Node.Name == LevelManager.TutorialFirstGround)
            {
                if (levels.CurrentTutStep != 0)
                    return;
                levels.CurrentTutStep = 1;
                levels.SetUpTut(1);
            }
            else if (Node.Name == LevelManager.TutorialSecondGround)
            {
                if (levels.CurrentTutStep != 1)
                    return;
                levels.CurrentTutStep = 2;
                levels.SetUpTut(2);
            }
        }

        Common.IsDisableClickMap = true;
        PathBus.Send(ConsString.EventTeamMoveToGround, this);
    }

    private void CallBackEventHintAppear(Message msg)
    {
        if (idGround == 0)
            return;
        var boss = PathBus.FindFirst<Boss>();
        Item? hostage = null;
        foreach (var item in PathBus.FindAll<Item>())
        {
            if (item.itemType == WayfarerItemType.SaveHostage)
            {
                hostage = item;
                break;
            }
        }

        if (boss != null)
        {
            if (idGround > boss.idGround)
                return;
        }
        else if (hostage != null && idGround > hostage.idGround)
        {
            return;
        }

        Master.WaitAndDo(idGround * 0.25f, AnimHintAppear, this);
    }
}
