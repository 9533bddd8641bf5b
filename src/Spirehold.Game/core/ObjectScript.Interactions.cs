using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>What the math duel gives the fighters it borrows from the tower mode.</summary>
public interface IDuelFighterHost
{
    /// <summary>The weapon the duel's hero carries.</summary>
    EquipmentType PlayerCurrentEquipment { get; }

    /// <summary>Set to the length of the fight's "action" animation when it starts.</summary>
    float timeAction { get; set; }

    /// <summary>Run half a second after the fight's animation ends.</summary>
    Action? BridgeAction { get; }
}

/// <summary>The hero's half of every interaction, the targets' and traps' reactions, and the boosts.</summary>
public partial class ObjectScript
{
    private enum HeroAction
    {
        None,
        Fight,
        Pickup,
        Target,
        DoublePower,
        AddDamage,
        DuelFight,
    }

    private HeroAction action;
    private SkeletonView? listenedView;
    private SkeletonView? trapView;
    private Action<TrackEntry>? onActionComplete;
    private Action<TrackEntry>? onTrapComplete;
    private ItemType pickupType;
    private EquipmentType boostWeapon;

    /// <summary>The duel that borrowed this fighter, if any.</summary>
    public IDuelFighterHost? DuelHost;

    private static GameManager? Manager => GameManager.Instance;

    private static CustomEventManager? Hub => CustomEventManager.Instance;

    private static int CurrentLevel => GameDataManager.Instance?.CurrentLevel ?? 1;

    private static readonly Vector2 RoomEntry = new(-90f, -25f);

    /// <summary>The action animation spawned last, as a view.</summary>
    public SkeletonView? CombatView => CombatAnim?.GetComponent<SkeletonView>();

    // ---- spawned animations ----

    // Apart from SpawnAnim, so the closure over the skeleton's name is only made when a template is.
    private static void RegisterAnim(ObjectPool pool, string key, string skeleton) => pool.RegisterTemplate(key, () => BuildAnim(skeleton));

    /// <summary>A copy of skeleton <paramref name="skeleton"/> from the pool under the animation container.</summary>
    private Node SpawnAnim(string skeleton, Vector2 position)
    {
        var pool = Engine.Pool;
        var key = TowerLayout.AnimPoolKey(skeleton);
        if (!pool.HasTemplate(key))
            RegisterAnim(pool, key, skeleton);
        var node = pool.Spawn(key, CombatAnimContainer ?? Node);
        node.Scale = Vector2.One;
        node.Position = position;
        return node;
    }

    /// <summary>
    /// Builds at the level's load one pooled copy of every figure it can spawn mid-level: each fight
    /// between its enemies and the hero bare-handed or with a weapon it picks up, won or lost (with
    /// its sound), the hero's action, and the chest and rescue when the level has them.
    /// </summary>
    public static void WarmAnims(LevelData level)
    {
        var catalogue = ResourcesManager.Instance;
        var weapons = new HashSet<EquipmentType> { EquipmentType.Unarmed };
        var enemies = new HashSet<(EnemyType, int)>();
        var targets = new HashSet<ItemTargetType>();
        var chestsInARoom = 0;
        foreach (var tower in level.TowerList)
        {
            foreach (var room in tower.RoomList)
            {
                var chests = 0;
                foreach (var o in room.ObjectsInRoom)
                {
                    if (o.ObjectType == ObjectType.Target && o.TargetType == ItemTargetType.Treasure)
                        chests++;
                    if (o.ObjectType == ObjectType.Enemy)
                        enemies.Add((o.EnemyType, (uint)o.EnemyTypeIndex > 2 ? 0 : o.EnemyTypeIndex));
                    else if (o.ObjectType == ObjectType.Item && o.ItemType == ItemType.Add)
                        weapons.Add(GameConfig.GetEquipmentByIndex(o.ItemTypeIndex));
                    else if (o.ObjectType == ObjectType.Target)
                        targets.Add(o.TargetType);
                }

                chestsInARoom = Math.Max(chestsInARoom, chests);
            }
        }

        WarmAnim(ArtNames.HeroActionSkeleton);
        // A loot room opens its chests one after another, each given back only when its coin fades.
        if (targets.Contains(ItemTargetType.Treasure))
            WarmAnim(ArtNames.ChestOpenSkeleton, chestsInARoom);
        if (targets.Contains(ItemTargetType.Princess))
            WarmAnim(ArtNames.PrincessFreedSkeleton);
        if (catalogue == null)
            return;
        foreach (var (type, index) in enemies)
        {
            foreach (var weapon in weapons)
            {
                foreach (var win in (ReadOnlySpan<bool>)[true, false])
                {
                    var key = ResourcesManager.GetKeyForCombat(weapon, type, index, win);
                    if (catalogue.GetAnim(key) is { } anim)
                        WarmAnim(anim.Name);
                    catalogue.WarmCombatSound(key);
                }
            }
        }
    }

    private static void WarmAnim(string skeleton, int copies = 1)
    {
        var pool = Engine.Pool;
        var key = TowerLayout.AnimPoolKey(skeleton);
        if (!pool.HasTemplate(key))
            RegisterAnim(pool, key, skeleton);
        var missing = copies - pool.PooledCount(key);
        if (missing > 0)
            pool.Prewarm(key, missing);
    }

    private static Node BuildAnim(string skeleton)
    {
        var node = new Node("Anim " + skeleton);
        node.AddComponent<SkeletonView>().SkeletonName = skeleton;
        return node;
    }

    /// <summary>Spawns the hero's action animation in the action skin; the standing figure hides meanwhile.</summary>
    private SkeletonView? SpawnActionAnim(EquipmentType weapon)
    {
        DespawnCombatAnim();
        CombatAnim = SpawnAnim(OtherAnim, ActionAnimPos);
        var view = CombatAnim.GetComponent<SkeletonView>();
        view?.SetSkin(ActionSkin(weapon));
        if (view != null)
            view.TimeScale = 1f;
        ObjectAnim?.Node.SetActive(false);
        return view;
    }

    /// <summary>Plays the names one after another, each once; the last loops when asked. Returns how many were queued.</summary>
    private static int Queue(SkeletonView? view, string[] names, bool append, bool loopLast)
    {
        if (view == null || names.Length == 0)
            return 0;
        for (var i = 0; i < names.Length; i++)
        {
            var loop = loopLast && i == names.Length - 1;
            if (i == 0 && !append)
                view.SetAnimation(names[i], loop);
            else
                view.AddAnimation(names[i], loop, 0f);
        }

        return names.Length;
    }

    private void Listen(SkeletonView? view, HeroAction kind)
    {
        StopListening();
        action = kind;
        if (view?.State == null)
            return;
        listenedView = view;
        view.State.Complete += onActionComplete;
    }

    private void StopListening()
    {
        if (listenedView?.State != null)
            listenedView.State.Complete -= onActionComplete;
        listenedView = null;
        action = HeroAction.None;
    }

    private void StopTrapListening()
    {
        if (trapView?.State != null)
            trapView.State.Complete -= onTrapComplete;
        trapView = null;
    }

    private void DespawnCombatAnim()
    {
        if (CombatAnim == null)
            return;
        if (listenedView != null && ReferenceEquals(listenedView.Node, CombatAnim))
            StopListening();
        var node = CombatAnim;
        CombatAnim = null;
        if (!node.IsDestroyed)
            Engine.Pool.Despawn(node);
    }

    private void ShowFigure()
    {
        ObjectAnim?.Node.SetActive(true);
    }

    /// <summary>
    /// Runs <paramref name="call"/>, a delegate the object keeps, <paramref name="seconds"/> later unless
    /// the object has gone back to the pool meanwhile; the scheduler's pooled record carries the life.
    /// </summary>
    private void Later(Action call, float seconds) => Engine.Scheduler.Post(seconds, runLater ??= RunLater, call, life, Node);

    private void RunLater(object? call, int born)
    {
        if (Alive(born))
            ((Action)call!)();
    }

    private bool Alive(int born) => born == life && !IsDestroyed && !Node.IsDestroyed;

    /// <summary>
    /// The delegates the object hands to tweens and the scheduler, made with it: objects are many and
    /// pooled, so made at their first use each copy would still allocate in a frame of play.
    /// </summary>
    private void MakeCalls()
    {
        runLater = RunLater;
        targetLater = PlayTargetLater;
        lootLater = AfterLootLater;
        endFightCall = EndFight;
        raiseLoseCall = RaiseLose;
        raiseWinCall = RaiseWin;
        endDoublePowerCall = EndDoublePower;
        endAddDamageCall = EndAddDamage;
        endDuelFightCall = EndDuelFight;
        despawnCombatAnimCall = DespawnCombatAnim;
        bridgeCall = CallBridge;
        fightCue = PlayFightCue;
        fightBlow = StrikeFirstBlow;
        afterFightCount = SetPlayerActionAfterAnim;
        afterPickupCount = AfterPickupCount;
        gathered = EndGather;
        coinFaded = CoinFaded;
    }

    private Action<object?, int>? runLater;
    private Action<object?, int>? targetLater;
    private Action<object?, int>? lootLater;
    private Action? endFightCall;
    private Action? raiseLoseCall;
    private Action? raiseWinCall;
    private Action? endDoublePowerCall;
    private Action? endAddDamageCall;
    private Action? endDuelFightCall;
    private Action? despawnCombatAnimCall;
    private Action? bridgeCall;

    private void RaiseLose() => Hub?.RaiseLoseGame();

    private void RaiseWin() => Hub?.RaiseWinGame();

    // ---- fight ----

    /// <summary>Fights the room's first object: the room has worked out the outcome and the new power.</summary>
    public void PlayCombatAnim_Attack(EnemyType enemyType, int enemyNo, int newDamage, bool isPlayerWin, Vector2 enemyPosInRoom, RoomScript roomScript, ObjectScript despawnObject)
    {
        var catalogue = ResourcesManager.Instance;
        if ((uint)enemyNo > 2)
            enemyNo = 0;
        CombatKey = ResourcesManager.GetKeyForCombat(CurrentEquipment, enemyType, enemyNo, isPlayerWin);
        var toEnemy = catalogue?.EnemyToPlayer(CombatKey) ?? new Vector2(-120f, 0f);
        Node.Position = enemyPosInRoom + toEnemy;
        var speed = CombatRules.CombatSpeedFactor(CurrentLevel);
        var delay = RoomScript != null && ReferenceEquals(RoomScript, roomScript) ? 0.05f : 0.25f;
        fight = new PendingFight(CombatKey, newDamage, isPlayerWin, roomScript, despawnObject, speed, life, Engine.Clock.Time + delay);
        fightCued = false;
        fightCue ??= PlayFightCue;
        Engine.Scheduler.Post(delay, fightCue, Node);
    }

    /// <summary>What the fight's cue and first blow need, kept rather than captured in a closure per fight.</summary>
    private readonly record struct PendingFight(int Key, int NewDamage, bool IsPlayerWin, RoomScript Room, ObjectScript Enemy, float Speed, int Life, double CueAt);

    private PendingFight fight;
    private bool fightCued;
    private Action? afterFightCount;
    private Action? afterPickupCount;
    private Action? fightCue;
    private Action? fightBlow;

    /// <summary>A call from an earlier life of the object does nothing.</summary>
    private bool FightStillOn() => fight.Life == life && !IsDestroyed && !Node.IsDestroyed;

    private void PlayFightCue()
    {
        // Only the latest fight asked for is cued, once.
        if (fightCued || Engine.Clock.Time + 1e-6 < fight.CueAt || !FightStillOn())
            return;
        fightCued = true;
        fightBlow ??= StrikeFirstBlow;
        TowerSounds.PlayEffectWithDelay(ResourcesManager.Instance?.GetCombatSound(fight.Key), fightBlow, 0.25f, Node);
    }

    private void StrikeFirstBlow()
    {
        if (FightStillOn())
            BeginFight(fight.Key, fight.NewDamage, fight.IsPlayerWin, fight.Room, fight.Enemy, fight.Speed);
    }

    private void BeginFight(int key, int newDamage, bool isPlayerWin, RoomScript roomScript, ObjectScript enemy, float speed)
    {
        if (enemy.Node.ActiveSelf && !enemy.Node.IsDestroyed)
            Engine.Pool.Despawn(enemy.Node);
        var catalogue = ResourcesManager.Instance;
        var template = catalogue?.GetAnim(key);
        DespawnCombatAnim();
        SkeletonView? view = null;
        if (template != null)
        {
            CombatAnim = SpawnAnim(template.Name, catalogue!.CombatAnimOffset(key));
            view = CombatAnim.GetComponent<SkeletonView>();
        }

        ObjectAnim?.Node.SetActive(false);
        if (DmgText != null)
            DmgText.Text = "";
        CacheDmg = ObjectDamage;
        ObjectDamage = newDamage;
        RoomScript = roomScript;
        IsPlayerWin = isPlayerWin;
        if (view != null)
        {
            view.SetSkin(CharacterSkin);
            view.TimeScale = speed;
            Listen(view, HeroAction.Fight);
            view.SetAnimation(template!.DefaultAnimation ?? ArtNames.CombatAction, false);
        }
        else
        {
            // Without its animation the fight still ends, after a beat.
            action = HeroAction.Fight;
            Later(endFightCall ??= EndFight, 1f);
        }
    }

    private void EndFight()
    {
        StopListening();
        if (!IsPlayerWin)
        {
            Later(raiseLoseCall ??= RaiseLose, 1f);
            return;
        }

        PlayTextAnimation(afterFightCount ??= SetPlayerActionAfterAnim);
        Node.Position += ResourcesManager.Instance?.FinishAnimOffset(CombatKey) ?? Vector2.Zero;
        ShowFigure();
        DespawnCombatAnim();
        Hub?.RaiseFinishCombat(Node.Position);
    }

    // ---- items ----

    /// <summary>Uses the room's first object, an item of operand <paramref name="targetValue"/>.</summary>
    public void PickupItem(Vector2 targetPosInRoom, ItemType itemType, RoomScript roomScript, int itemTypeIndex, int targetValue)
    {
        Node.KillTweens();
        Node.Position = RoomEntry;
        Node.TweenPosition(targetPosInRoom, 0.67f);
        var view = SpawnActionAnim(CurrentEquipment);
        Listen(view, HeroAction.Pickup);
        AnimCount = Queue(view, AnimNameListInteractItemDict.GetValueOrDefault(itemType, []), false, false);
        RoomScript = roomScript;
        pickupType = itemType;
        CacheDmg = ObjectDamage;
        ObjectDamage = CombatRules.ApplyItem(itemType, ObjectDamage, targetValue);
        RemoveItemStepCount = CombatRules.ItemConsumeStep(itemType);
        NextEquipmentTypeIndex = itemType == ItemType.Add ? itemTypeIndex : -1;
        if (AnimCount == 0)
            EndPickup();
    }

    private void PickupStep()
    {
        AnimCount--;
        RemoveItemStepCount--;
        if (RemoveItemStepCount == 0)
            ConsumeItem();
        if (AnimCount <= 0)
            EndPickup();
    }

    private void ConsumeItem()
    {
        var room = RoomScript;
        switch (pickupType)
        {
            case ItemType.Add:
                Manager?.TakeWeapon(NextEquipmentTypeIndex);
                var weapon = CurrentEquipment;
                CombatView?.SetSkin(ActionSkin(weapon));
                ObjectAnim?.SetAnimation(IdleName(weapon), true);
                room?.RemoveInteractItem();
                TowerSounds.PlayPickupWeaponSound(GameConfig.GetEquipmentByIndex(NextEquipmentTypeIndex));
                break;
            case ItemType.Multiply:
                room?.RemoveInteractItem();
                break;
            default:
                room?.PlayItemAnim();
                break;
        }
    }

    private void EndPickup()
    {
        if (RemoveItemStepCount > 0)
        {
            // A queue shorter than its consume step still uses the item up.
            RemoveItemStepCount = 0;
            ConsumeItem();
        }

        StopListening();
        ShowFigure();
        DespawnCombatAnim();
        PlayTextAnimation(afterPickupCount ??= AfterPickupCount);
    }

    private void AfterPickupCount()
    {
        if (!CombatRules.SurvivesItem(ObjectDamage))
            Later(raiseLoseCall ??= RaiseLose, 1f);
        else
            SetPlayerActionAfterAnim();
    }

    /// <summary>A trap springs: it plays its animation once, then goes back to the pool.</summary>
    public void PlayItemAnim()
    {
        var data = ObjectData;
        var name = data != null ? TrapName(data) : null;
        if (data is { ItemType: ItemType.Sub })
            TowerSounds.PlaySubItemSound(data.ItemTypeIndex);
        if (name == null || ItemAnim?.State == null)
        {
            Engine.Pool.Despawn(Node);
            return;
        }

        StopTrapListening();
        trapView = ItemAnim;
        ItemAnim.State.Complete += onTrapComplete;
        ItemAnim.SetAnimation(name, false);
    }

    private void OnTrapComplete(TrackEntry entry)
    {
        StopTrapListening();
        if (Node.ActiveSelf && !Node.IsDestroyed)
            Engine.Pool.Despawn(Node);
    }

    // ---- targets ----

    /// <summary>Reaches the room's first object, a target; plays the victory too when the level is won.</summary>
    public void MoveToTarget(Vector2 targetPosInRoom, ItemTargetType targetType, RoomScript roomScript, bool keepPosition)
    {
        Node.KillTweens();
        if (!keepPosition)
            Node.Position = RoomEntry;
        Node.TweenPosition(targetPosInRoom, 0.67f);
        var view = SpawnActionAnim(CurrentEquipment);
        Listen(view, HeroAction.Target);
        AnimCount = Queue(view, AnimNameListInteractTargetDict.GetValueOrDefault(targetType, []), false, false);
        if (Manager?.IsCompleteLevel == true)
            AnimCount += Queue(view, VictoryAnimList, AnimCount > 0, true);
        RoomScript = roomScript;
        TargetActionStepCount = targetType == ItemTargetType.Princess ? 1 : 2;
        if (AnimCount == 0)
            EndTarget();
    }

    private void TargetStep()
    {
        AnimCount--;
        TargetActionStepCount--;
        if (TargetActionStepCount == 0)
            ReachTarget();
        if (AnimCount <= 0)
            EndTarget();
    }

    private void ReachTarget()
    {
        var room = RoomScript;
        if (room == null)
            return;
        room.PlayTargetAnim();
        var first = room.CurrentObjectList.Count > 0 ? room.CurrentObjectList[0].ObjectData : null;
        if (first?.TargetType == ItemTargetType.Princess)
            TowerSounds.PlayPrincessSound();
        else if (first?.TargetType == ItemTargetType.Treasure)
            TowerSounds.PlayOpenChestSound();
    }

    private void EndTarget()
    {
        StopListening();
        var room = RoomScript;
        if (Manager?.IsCompleteLevel == true)
        {
            room?.SetPlayerTowerFlag();
            Hub?.RaiseNextTower();
            Later(raiseWinCall ??= RaiseWin, 1f);
            return;
        }

        // The target leaves the queue when the hero hands back; a chest's own coin fade returns it to the pool.
        ShowFigure();
        DespawnCombatAnim();
        SetPlayerPositionAfterAnim();
    }

    /// <summary>The target's own reaction: a chest opens and its coin rises; a princess is freed.</summary>
    public void PlayTargetAnim(RoomScript roomScript)
    {
        var data = ObjectData;
        if (data == null || ObjectType != ObjectType.Target)
            return;
        if (data.TargetType == ItemTargetType.Treasure)
        {
            SelfImage?.Node.SetActive(false);
            var chest = SpawnAnim(ChestAnim, new Vector2(0f, -47.6f));
            chest.GetComponent<SkeletonView>()?.SetAnimation(ArtNames.ChestOpenAnim, false);
            ShowCoin(roomScript);
        }
        else if (data.TargetType == ItemTargetType.Princess)
        {
            ObjectAnim?.Node.SetActive(false);
            var freed = SpawnAnim(PrincessAnim, new Vector2(-2.3f, -51.3f));
            var view = freed.GetComponent<SkeletonView>();
            view?.SetAnimation(ArtNames.PrincessFreedAnim, true);
        }
    }

    private void ShowCoin(RoomScript roomScript)
    {
        if (CoinImage == null)
        {
            roomScript.RemoveTargetItem(this);
            return;
        }

        var sprite = CoinValueSpriteDict.TryGetValue(ObjectDamage, out var own) ? own : CoinValueSpriteDict.GetValueOrDefault(50, ArtNames.CoinSprite(50));
        var coin = CoinImage.Node;
        coin.KillTweens();
        CoinImage.KillTweens();
        CoinImage.Sprite = sprite;
        coin.Size = Engine.Sprites.Get(sprite)?.Size ?? new Vector2(64f, 64f);
        coin.Position = new Vector2(0f, -10f);
        coin.SetAsLastSibling();
        CoinImage.Color = CoinImage.Color.WithAlpha(1f);
        coin.SetActive(true);
        coin.TweenPositionY(60f, 0.5f);
        coinRoom = roomScript;
        CoinImage.TweenAlpha(0f, 1f).SetEase(Ease.Linear).OnComplete(coinFaded);
        DmgText?.Node.SetAsLastSibling();
    }

    // The coin's fade is killed before another starts, so one room at a time waits for it.
    private RoomScript? coinRoom;
    private Action? coinFaded;

    private void CoinFaded()
    {
        CoinImage?.Node.SetActive(false);
        coinRoom?.RemoveTargetItem(this);
    }

    public void PlayTargetAnimWithDelay(float delayTime, RoomScript roomScript) =>
        Engine.Scheduler.Post(delayTime, targetLater ??= PlayTargetLater, roomScript, life, Node);

    private void PlayTargetLater(object? room, int born)
    {
        if (Alive(born))
            PlayTargetAnim((RoomScript)room!);
    }

    // ---- after an interaction ----

    /// <summary>After a won fight or a pickup: walk on to a target that follows, or hand back.</summary>
    public void SetPlayerActionAfterAnim()
    {
        var room = RoomScript;
        if (room == null)
            return;
        var list = room.CurrentObjectList;
        if (list.Count >= 2 && list[1].ObjectType == ObjectType.Target)
        {
            room.RemoveFirstObject();
            var target = list[0];
            var targetType = target.ObjectData?.TargetType ?? ItemTargetType.Princess;
            Manager?.InteractObject(ObjectType.Target, EnemyType.Normal, targetType, 0);
            MoveToTarget(target.Node.Position - new Vector2(60f, 0f), targetType, room, true);
            return;
        }

        SetPlayerPositionAfterAnim();
    }

    public void SetPlayerPositionAfterAnim()
    {
        var room = RoomScript;
        if (Manager?.IsCompleteLevel == true)
        {
            PlayWinAnim();
            room?.SetPlayerTowerFlag();
            Hub?.RaiseNextTower();
            Later(raiseWinCall ??= RaiseWin, 1f);
            return;
        }

        if (room == null)
            return;
        var list = room.CurrentObjectList;
        if (list.Count < 2 || list[0].ObjectType == ObjectType.Target)
        {
            AssignToRoom();
            room.OnPlayerMoveToOldRoom();
            return;
        }

        AssignToRoom();
        Node.TweenPosition(RoomEntry, 0.5f);
        AnchorPositionInRoom = RoomEntry;
        room.OnPlayerMoveToOldRoom();
    }

    /// <summary>The victory: a shout and the victory animation, its last part looping.</summary>
    public void PlayWinAnim()
    {
        TowerSounds.PlayWinAnimSound();
        var view = SpawnActionAnim(CurrentEquipment);
        Queue(view, VictoryAnimList, false, true);
    }

    /// <summary>The hero's part of looting a chest room; the room counted it already.</summary>
    public void LootChest(RoomScript roomScript, bool lastRoom)
    {
        RoomScript = roomScript;
        Node.KillTweens();
        Node.Position = RoomEntry;
        PlayWinAnim();
        // The life and whether this is the last room share the record's number.
        Engine.Scheduler.Post(1f, lootLater ??= AfterLootLater, roomScript, (life << 1) | (lastRoom ? 1 : 0), Node);
    }

    private void AfterLootLater(object? room, int number)
    {
        if (Alive(number >> 1))
            AfterLoot((RoomScript)room!, (number & 1) != 0);
    }

    private void AfterLoot(RoomScript roomScript, bool lastRoom)
    {
        var gm = Manager;
        if (lastRoom && gm?.IsWinLootLevel() == true)
        {
            RaiseWin();
            return;
        }

        DespawnCombatAnim();
        ShowFigure();
        AssignToRoom();
        if (!lastRoom)
            return;
        roomScript.SetPlayerTowerFlag();
        roomScript.TowerScript?.TowerGenerator?.FinishTower(gm?.LootTowerCount ?? 0);
        Hub?.RaiseNextTower();
    }

    // ---- boosts ----

    private void AddBoostHandlers()
    {
        if (boostHandlersAdded)
            return;
        boostHub = Hub;
        if (boostHub == null)
            return;
        boostHub.OnDoublePower += OnDoublePower;
        boostHub.OnAddDamage += OnAddDmgFromPopup;
        boostHandlersAdded = true;
    }

    private void RemoveBoostHandlers()
    {
        if (!boostHandlersAdded || boostHub == null)
            return;
        boostHub.OnDoublePower -= OnDoublePower;
        boostHub.OnAddDamage -= OnAddDmgFromPopup;
        boostHandlersAdded = false;
        boostHub = null;
    }

    /// <summary>The double-power boost: a power-up animation, then the power doubles.</summary>
    public void OnDoublePower()
    {
        TowerSounds.PlayWinAnimSound();
        var view = SpawnActionAnim(CurrentEquipment);
        Listen(view, HeroAction.DoublePower);
        view?.SetAnimation(ArtNames.Power, false);
        if (view == null)
            Later(endDoublePowerCall ??= EndDoublePower, 1f);
    }

    private void EndDoublePower()
    {
        StopListening();
        TowerLayout.SetState(GameState.Ready);
        ShowFigure();
        DespawnCombatAnim();
        CacheDmg = ObjectDamage;
        ObjectDamage = CombatRules.DoublePower(ObjectDamage);
        PlayTextAnimation(null);
    }

    /// <summary>The added-damage boost: the offered weapon and its bonus.</summary>
    public void OnAddDmgFromPopup(EquipmentType equipmentType, int bonusDmg)
    {
        TowerSounds.PlayWinAnimSound();
        if (Manager != null)
            Manager.PlayerCurrentEquipment = equipmentType;
        boostWeapon = equipmentType;
        var view = SpawnActionAnim(equipmentType);
        Listen(view, HeroAction.AddDamage);
        view?.SetAnimation(ArtNames.Power, false);
        CacheDmg = ObjectDamage;
        ObjectDamage = CombatRules.AddDamage(ObjectDamage, bonusDmg);
        if (view == null)
            Later(endAddDamageCall ??= EndAddDamage, 1f);
    }

    private void EndAddDamage()
    {
        StopListening();
        TowerLayout.SetState(GameState.Ready);
        ShowFigure();
        ObjectAnim?.SetAnimation(IdleName(boostWeapon), true);
        DespawnCombatAnim();
        PlayTextAnimation(null);
    }

    // ---- completions ----

    private void OnActionComplete(TrackEntry entry)
    {
        switch (action)
        {
            case HeroAction.Fight:
                EndFight();
                break;
            case HeroAction.Pickup:
                PickupStep();
                break;
            case HeroAction.Target:
                TargetStep();
                break;
            case HeroAction.DoublePower:
                EndDoublePower();
                break;
            case HeroAction.AddDamage:
                EndAddDamage();
                break;
            case HeroAction.DuelFight:
                EndDuelFight();
                break;
        }
    }

    // ---- the duel's fighters ----

    /// <summary>Sets up a duel fighter: its number is the duel's text, and it only stands idle.</summary>
    public void SetObjectInfo(ObjectData objectData, PositionType positionType, string playerTxt, string enemyText)
    {
        ResetLooks();
        ObjectData = objectData;
        ObjectType = objectData.ObjectType;
        ObjectDamage = objectData.ObjectDmg;
        ApplyNumberLook(objectData, positionType);
        ShowParts(figure: true, trap: false, picture: false);
        if (ObjectType == ObjectType.Player)
        {
            if (DmgText != null)
                DmgText.Text = playerTxt;
            ObjectAnim?.SetAnimation(IdleName(DuelHost?.PlayerCurrentEquipment ?? EquipmentType.Unarmed), true);
        }
        else if (ObjectType == ObjectType.Enemy)
        {
            if (DmgText != null)
                DmgText.Text = enemyText;
            ObjectAnim?.SetAnimation(EnemyIdleName(objectData), true);
        }
    }

    /// <summary>A duel fight: the duel has decided the outcome; its bridge runs after the animation.</summary>
    public void PlayCombatAnim_Attack(EnemyType enemyType, int enemyNo, bool isPlayerWin)
    {
        var catalogue = ResourcesManager.Instance;
        if ((uint)enemyNo > 2)
            enemyNo = 0;
        CombatKey = ResourcesManager.GetKeyForCombat(DuelHost?.PlayerCurrentEquipment ?? EquipmentType.Unarmed, enemyType, enemyNo, isPlayerWin);
        TowerSounds.PlayEffect(catalogue?.GetCombatSound(CombatKey));
        DespawnCombatAnim();
        var template = catalogue?.GetAnim(CombatKey);
        SkeletonView? view = null;
        if (template != null)
        {
            CombatAnim = SpawnAnim(template.Name, catalogue!.CombatAnimOffset(CombatKey));
            view = CombatAnim.GetComponent<SkeletonView>();
            view?.SetSkin(CharacterSkin);
        }

        if (DuelHost != null)
            DuelHost.timeAction = template?.GetDuration(ArtNames.CombatAction) ?? 0f;
        ObjectAnim?.Node.SetActive(false);
        if (DmgText != null)
            DmgText.Text = "";
        IsPlayerWin = isPlayerWin;
        if (view != null)
        {
            Listen(view, HeroAction.DuelFight);
            view.SetAnimation(template!.DefaultAnimation ?? ArtNames.CombatAction, false);
        }
        else
        {
            action = HeroAction.DuelFight;
            Later(endDuelFightCall ??= EndDuelFight, 1f);
        }
    }

    private void EndDuelFight()
    {
        StopListening();
        Later(despawnCombatAnimCall ??= DespawnCombatAnim, 0.25f);
        Later(bridgeCall ??= CallBridge, 0.5f);
    }

    private void CallBridge() => DuelHost?.BridgeAction?.Invoke();
}
