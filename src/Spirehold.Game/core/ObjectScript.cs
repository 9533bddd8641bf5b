using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>
/// A room object: the hero, an enemy, an item or a target. This half holds the object's parts and
/// tables, its set-up from the level record, the count-up of its number, the hero's drag and the
/// next enemy's step forward; the hero's interactions are in the other half.
/// </summary>
public partial class ObjectScript : Component, IPoolable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Drawing layer of the hero, above the rooms; it also takes the pointer there.</summary>
    public const int PlayerSortingOrder = 9;

    /// <summary>Size of an object's rectangle (the hero's touch area).</summary>
    public static readonly Vector2 ObjectSize = new(110f, 150f);

    // ---- parts, set in the template ----

    public Node? SelfRectTrans;
    public Label? DmgText;
    public Image? SelfImage;
    public SkeletonView? ObjectAnim;
    public SkeletonView? ItemAnim;

    /// <summary>The closed chest picture.</summary>
    public string ChestSprite = ArtNames.Chest;

    public Dictionary<ColorType, Color> ColorDict = [];

    /// <summary>Parent of every animation the object spawns.</summary>
    public Node? CombatAnimContainer;

    /// <summary>Skeleton of the hero's action animations (walk, pickups, victory, boosts).</summary>
    public string OtherAnim = ArtNames.HeroActionSkeleton;

    public string ChestAnim = ArtNames.ChestOpenSkeleton;
    public string PrincessAnim = ArtNames.PrincessFreedSkeleton;
    public Image? CoinImage;

    /// <summary>Coin picture per coin value; the 50 picture stands in for values without one.</summary>
    public Dictionary<int, string> CoinValueSpriteDict = [];

    /// <summary>The image the pointer hits on the hero.</summary>
    public Image? TouchArea;

    // ---- state ----

    public ObjectType ObjectType = ObjectType.Enemy;
    public int ObjectDamage;

    /// <summary>The record this object was set up from (a reference into the level).</summary>
    public ObjectData? ObjectData;

    public RoomScript? RoomScript;
    public bool IsPlayerWin;
    public Node? CombatAnim;
    public int CombatKey;
    public int TargetActionStepCount;
    public int AnimCount;
    public int NextEquipmentTypeIndex = -1;
    public int RemoveItemStepCount;
    public int CacheDmg;
    public float StepNumber;
    public Vector2 LastTouchPos;
    public float DragRatio = 1f;
    public bool IsDragging;
    public bool IsPlayerDropIntoNewRoom;
    public Node? RoomHolder;
    public Vector2 AnchorPositionInRoom;

    /// <summary>The object's place in the room's queue, where the hero's interactions are tuned to find it.</summary>
    public Vector2 QueuePosition;

    private Vector2? gatheringTo;

    /// <summary>Where the object stands, or is on its way to while the room closes up.</summary>
    public Vector2 PlaceInRoom => gatheringTo ?? Node.Position;

    /// <summary>Slides to <see cref="QueuePosition"/> at full size.</summary>
    public void GatherToQueue(float seconds)
    {
        var to = QueuePosition;
        if (Node.Position == to && Node.Scale == Vector2.One)
            return;
        gatherLife = life;
        gatherTarget = to;
        gatheringTo = to;
        Node.TweenScale(1f, seconds);
        Node.TweenPosition(to, seconds).SetEase(Ease.OutQuad).OnComplete(gathered ??= EndGather);
    }

    // An object closes up once a life (its room gathers once), so the gather's own fields stand in for a closure.
    private int gatherLife;
    private Vector2 gatherTarget;
    private Action? gathered;

    private void EndGather()
    {
        if (gatherLife != life)
            return;
        gatheringTo = null;
        Node.Position = gatherTarget;
    }

    // ---- constant tables ----

    public Dictionary<ItemType, string> ItemTypeDisplayStringDict = ItemPrefixes;
    public Dictionary<EquipmentType, string> PlayerIdleAnimNameDict = IdleByWeapon;
    public Dictionary<EquipmentType, string> EquipmentSkinDict = ActionSkinByWeapon;
    public Dictionary<int, string> EnemyIdleAnimNameDict = EnemyIdles;
    public Dictionary<int, string> PlayerCustomSkinDict = CharacterSkins;
    public Dictionary<(ItemType Type, int Index), string> ItemAnimNameDict = TrapAnims;
    public Dictionary<PositionType, Vector2> TextPosDict = EnemyTextPositions;
    public Dictionary<(ItemType Type, int Index), Vector2> TextPosDict_ItemType = ItemTextPositions;
    public Dictionary<ItemTargetType, string[]> AnimNameListInteractTargetDict = TargetQueues;
    public Dictionary<ItemType, string[]> AnimNameListInteractItemDict = ItemQueues;
    public string[] VictoryAnimList = Victory;

    private static readonly Dictionary<ItemType, string> ItemPrefixes = new()
    {
        [ItemType.Add] = "+",
        [ItemType.Sub] = "-",
        [ItemType.Multiply] = "x",
        [ItemType.Divide] = "/ ",
        [ItemType.DoT] = "-",
    };

    // The shield has an idle and skins of its own, like every other weapon.
    private static readonly Dictionary<EquipmentType, string> IdleByWeapon = new()
    {
        [EquipmentType.Unarmed] = ArtNames.IdleUnarmed,
        [EquipmentType.Sword] = ArtNames.IdleSword,
        [EquipmentType.Axe] = ArtNames.IdleAxe,
        [EquipmentType.Shield] = ArtNames.IdleShield,
        [EquipmentType.Bow] = ArtNames.IdleBow,
    };

    private static readonly Dictionary<EquipmentType, string> ActionSkinByWeapon = new()
    {
        [EquipmentType.Unarmed] = ArtNames.ActionWeaponFolder(EquipmentType.Unarmed),
        [EquipmentType.Axe] = ArtNames.ActionWeaponFolder(EquipmentType.Axe),
        [EquipmentType.Sword] = ArtNames.ActionWeaponFolder(EquipmentType.Sword),
        [EquipmentType.Shield] = ArtNames.ActionWeaponFolder(EquipmentType.Shield),
        [EquipmentType.Bow] = ArtNames.ActionWeaponFolder(EquipmentType.Bow),
    };

    private static readonly Dictionary<int, string> EnemyIdles = Indexed(ArtNames.EnemyIdles);

    private static readonly Dictionary<int, string> CharacterSkins = Indexed(ArtNames.CharacterSkins);

    private static readonly Dictionary<(ItemType Type, int Index), string> TrapAnims = new()
    {
        [(ItemType.Sub, 0)] = "boom",
        [(ItemType.Sub, 1)] = "cot gai",
        [(ItemType.Sub, 2)] = "cua",
        [(ItemType.Divide, 0)] = "day gai",
        [(ItemType.Divide, 1)] = "bay cap",
        [(ItemType.Divide, 2)] = "bay chong",
        [(ItemType.DoT, 0)] = "thuoc doc",
        [(ItemType.DoT, 1)] = "lua",
    };

    private static readonly Dictionary<PositionType, Vector2> EnemyTextPositions = new()
    {
        [PositionType.Left] = new Vector2(-10f, 70f),
        [PositionType.Mid] = new Vector2(0f, 72f),
        [PositionType.Right] = new Vector2(10f, 74f),
    };

    private static readonly Dictionary<(ItemType Type, int Index), Vector2> ItemTextPositions = new()
    {
        [(ItemType.Add, 0)] = new Vector2(0f, 48f),
        [(ItemType.Add, 1)] = new Vector2(0f, 56f),
        [(ItemType.Add, 2)] = new Vector2(0f, 38f),
        [(ItemType.Add, 3)] = new Vector2(0f, 75f),
        [(ItemType.Sub, 0)] = new Vector2(0f, 36f),
        [(ItemType.Sub, 1)] = new Vector2(0f, 68f),
        [(ItemType.Sub, 2)] = new Vector2(0f, 36f),
        [(ItemType.Multiply, 0)] = new Vector2(0f, 48f),
        [(ItemType.Multiply, 1)] = new Vector2(0f, 26f),
        [(ItemType.Multiply, 2)] = new Vector2(0f, 38f),
        [(ItemType.Divide, 0)] = new Vector2(0f, 54f),
        [(ItemType.Divide, 1)] = new Vector2(0f, 30f),
        [(ItemType.Divide, 2)] = new Vector2(0f, 44f),
        [(ItemType.DoT, 0)] = new Vector2(0f, 42f),
        [(ItemType.DoT, 1)] = new Vector2(0f, 50f),
    };

    private static readonly Dictionary<ItemTargetType, string[]> TargetQueues = new()
    {
        [ItemTargetType.Princess] = [ArtNames.Run],
        [ItemTargetType.Treasure] = [ArtNames.Run, ArtNames.OpenChestWithKey],
    };

    private static readonly Dictionary<ItemType, string[]> ItemQueues = new()
    {
        [ItemType.Add] = [ArtNames.Run, ArtNames.PickUp, ArtNames.PickUp2],
        [ItemType.Multiply] = [ArtNames.Run, ArtNames.PickUp, ArtNames.PickUp2, ArtNames.UseBuff],
        [ItemType.Sub] = [ArtNames.Run, ArtNames.HurtByTrap],
        [ItemType.Divide] = [ArtNames.Run, ArtNames.HurtByTrap],
        [ItemType.DoT] = [ArtNames.Run, ArtNames.HurtByTrap],
    };

    private static readonly string[] Victory = [ArtNames.VictoryPrepare, ArtNames.Victory];

    /// <summary>The number's place for the hero and targets.</summary>
    public static readonly Vector2 DefaultTextPos = new(0f, 72f);

    /// <summary>Where spawned action animations stand in the container.</summary>
    public static readonly Vector2 ActionAnimPos = new(0f, -49.2f);

    private static Dictionary<int, string> Indexed(string[] names)
    {
        var d = new Dictionary<int, string>(names.Length);
        for (var i = 0; i < names.Length; i++)
            d[i] = names[i];
        return d;
    }

    // ---- count-up and drop check ----

    private const int CountSteps = 10;
    private const float CountStepSeconds = 0.02f;
    private readonly int[] countValues = new int[CountSteps];
    private int countShown = CountSteps;
    private float countElapsed;
    private long dropCheckFrame = -1;
    private bool boostHandlersAdded;
    private CustomEventManager? boostHub;

    /// <summary>Grows each time the object goes back to the pool, so late callbacks of an earlier life do nothing.</summary>
    private int life;

    /// <summary>Builds the room object template: touch area, figure, trap, picture, animation container, coin and number.</summary>
    public static Node CreateTemplate()
    {
        var node = new Node("RoomObject") { Size = ObjectSize };
        var touch = node.AddComponent<Image>();
        touch.Color = Color.Clear;
        touch.RaycastTarget = false;

        var picture = node.CreateChild("SelfImage", new Vector2(0f, ArtNames.SkeletonRootY));
        picture.Pivot = new Vector2(0.5f, 0f);
        var selfImage = picture.AddComponent<Image>();
        selfImage.RaycastTarget = false;
        selfImage.PreserveAspect = true;

        var objectAnim = node.CreateChild("ObjectAnim", new Vector2(0f, ArtNames.SkeletonRootY)).AddComponent<SkeletonView>();
        objectAnim.SkeletonName = ArtNames.ObjectSkeleton;
        var itemAnim = node.CreateChild("ItemAnim", new Vector2(0f, ArtNames.SkeletonRootY)).AddComponent<SkeletonView>();
        itemAnim.SkeletonName = ArtNames.TrapSkeleton;

        var container = node.CreateChild("CombatAnimContainer");

        // Figures come and go under it in play: a chest, a rescue, the hero's actions.
        container.ReserveChildren(4);

        var coin = node.CreateChild("CoinImage");
        var coinImage = coin.AddComponent<Image>();
        coinImage.RaycastTarget = false;
        coinImage.PreserveAspect = true;
        coin.SetActive(false);

        var text = node.CreateChild("DmgText", DefaultTextPos, new Vector2(190f, 56f)).AddComponent<Label>();
        text.FontSize = ArtNames.NumberFontSize;
        text.OutlineWidth = ArtNames.NumberOutlineWidth;
        text.OutlineColor = ArtNames.NumberOutline;
        text.Shadow = true;

        var obj = node.AddComponent<ObjectScript>();
        obj.SelfRectTrans = node;
        obj.TouchArea = touch;
        obj.SelfImage = selfImage;
        obj.ObjectAnim = objectAnim;
        obj.ItemAnim = itemAnim;
        obj.CombatAnimContainer = container;
        obj.CoinImage = coinImage;
        obj.DmgText = text;
        return node;
    }

    protected override void Awake()
    {
        foreach (var type in Enum.GetValues<ColorType>())
            ColorDict[type] = ArtNames.NumberColor(type);
        foreach (var value in ArtNames.CoinValues)
            CoinValueSpriteDict[value] = ArtNames.CoinSprite(value);
        var screenHeight = Engine.Scenes.ScreenSize.Y;
        DragRatio = screenHeight > 0f ? 1280f / screenHeight : 1f;
        onActionComplete = OnActionComplete;
        onTrapComplete = OnTrapComplete;
        MakeCalls();
    }

    protected override void OnDestroy()
    {
        RemoveBoostHandlers();
        StopListening();
    }

    public void OnSpawn()
    {
    }

    public void OnDespawn()
    {
        life++;
        RemoveBoostHandlers();
        StopListening();
        StopTrapListening();
        CombatAnim = null;
        countShown = CountSteps;
        dropCheckFrame = -1;
        IsDragging = false;
        IsPlayerDropIntoNewRoom = false;
        RoomScript = null;
        RoomHolder = null;
    }

    // ---- set-up ----

    /// <summary>Sets the object up from its record at <paramref name="positionInRoom"/>, its number in the place of <paramref name="positionType"/>.</summary>
    public void SetObjectInfo(ObjectData objectData, Vector2 positionInRoom, PositionType positionType)
    {
        ResetLooks();
        ObjectData = objectData;
        ObjectType = objectData.ObjectType;
        ObjectDamage = objectData.ObjectDmg;
        ApplyNumberLook(objectData, positionType);
        Node.Position = positionInRoom;

        switch (ObjectType)
        {
            case ObjectType.Player:
                SetText(ObjectDamage);
                ShowParts(figure: true, trap: false, picture: false);
                WearCharacterSkin(ObjectAnim);
                ObjectAnim?.SetAnimation(IdleName(CurrentEquipment), true);
                Node.OverrideSorting = true;
                Node.SortingOrder = PlayerSortingOrder;
                if (TouchArea != null)
                    TouchArea.RaycastTarget = true;
                AddBoostHandlers();
                break;

            case ObjectType.Enemy:
                SetText(ObjectDamage);
                ShowParts(figure: true, trap: false, picture: false);
                ObjectAnim?.SetSkin(ArtNames.EnemySkin);
                ObjectAnim?.SetAnimation(EnemyIdleName(objectData), true);
                break;

            case ObjectType.Item:
                SetItemText(objectData.ItemType, ObjectDamage);
                if (objectData.ItemType is ItemType.Add or ItemType.Multiply)
                {
                    ShowParts(figure: false, trap: false, picture: true);
                    ShowPicture(ItemPicture(objectData));
                }
                else
                {
                    ShowParts(figure: false, trap: true, picture: false);
                    var trap = TrapName(objectData);
                    if (trap != null)
                        ItemAnim?.SetAnimation(trap + ArtNames.TrapStandingSuffix, false);
                }

                if (positionType == PositionType.Left)
                    Node.Position += new Vector2(-30f, 0f);
                break;

            case ObjectType.Target:
                if (DmgText != null)
                    DmgText.Text = "";
                if (objectData.TargetType == ItemTargetType.Princess)
                {
                    ShowParts(figure: true, trap: false, picture: false);
                    ObjectAnim?.SetSkin(ArtNames.EnemySkin);
                    ObjectAnim?.SetAnimation(ArtNames.PrincessIdle, true);
                }
                else if (objectData.TargetType == ItemTargetType.Treasure)
                {
                    ShowParts(figure: false, trap: false, picture: true);
                    ShowPicture(Engine.Sprites.Get(ChestSprite));
                }
                else
                {
                    ShowParts(figure: false, trap: false, picture: false);
                }

                break;
        }
    }

    /// <summary>Back to a plain object: opaque, unscaled, on the room's layer, not touchable, nothing pending.</summary>
    private void ResetLooks()
    {
        Node.KillTweens();
        DmgText?.Node.KillTweens();
        DmgText?.KillTweens();
        ObjectAnim?.KillTweens();
        RemoveBoostHandlers();
        StopListening();
        StopTrapListening();
        Node.Scale = Vector2.One;
        gatheringTo = null;
        Node.OverrideSorting = false;
        Node.SortingOrder = 0;
        if (TouchArea != null)
            TouchArea.RaycastTarget = false;
        SetAlpha(ObjectAnim, 1f);
        SetAlpha(DmgText, 1f);
        if (DmgText != null)
            DmgText.Node.Scale = Vector2.One;
        CoinImage?.Node.SetActive(false);
        countShown = CountSteps;
        IsDragging = false;
        IsPlayerDropIntoNewRoom = false;
        dropCheckFrame = -1;
        NextEquipmentTypeIndex = -1;
        CombatAnim = null;
    }

    private static void SetAlpha(Graphic? g, float alpha)
    {
        if (g != null)
            g.Color = g.Color.WithAlpha(alpha);
    }

    private void ApplyNumberLook(ObjectData data, PositionType positionType)
    {
        var right = positionType == PositionType.Right;
        var color = data.ObjectType switch
        {
            ObjectType.Item when data.ItemType is ItemType.Add or ItemType.Multiply => right ? ColorType.AddColor_Right : ColorType.AddColor,
            ObjectType.Item => right ? ColorType.SubstractColor_Right : ColorType.SubstractColor,
            ObjectType.Enemy when data.EnemyType == EnemyType.Boss => ColorType.BossColor,
            ObjectType.Enemy => right ? ColorType.SubstractColor_Right : ColorType.SubstractColor,
            _ => ColorType.AddColor,
        };
        var position = data.ObjectType switch
        {
            ObjectType.Item => TextPosDict_ItemType.GetValueOrDefault((data.ItemType, data.ItemTypeIndex), DefaultTextPos),
            ObjectType.Enemy => TextPosDict.GetValueOrDefault(positionType, DefaultTextPos),
            _ => DefaultTextPos,
        };
        if (DmgText == null)
            return;
        DmgText.Color = ColorDict.GetValueOrDefault(color, Color.White);
        DmgText.Node.Position = position;
    }

    private void ShowParts(bool figure, bool trap, bool picture)
    {
        ObjectAnim?.Node.SetActive(figure);
        ItemAnim?.Node.SetActive(trap);
        SelfImage?.Node.SetActive(picture);
    }

    private void ShowPicture(SpriteDefinition? sprite)
    {
        if (SelfImage == null)
            return;
        SelfImage.Sprite = sprite?.Name;
        SelfImage.Node.Size = sprite?.Size ?? Vector2.Zero;
    }

    private SpriteDefinition? ItemPicture(ObjectData data)
    {
        var sprite = ResourcesManager.LoadItemSprite(data.ItemType, data.ItemTypeIndex);
        if (sprite == null && data.ItemTypeIndex != 0)
            sprite = ResourcesManager.LoadItemSprite(data.ItemType, 0);
        return sprite;
    }

    private string? TrapName(ObjectData data)
    {
        if (ItemAnimNameDict.TryGetValue((data.ItemType, data.ItemTypeIndex), out var name))
            return name;
        Log.Warning($"No trap animation for {data.ItemType} look {data.ItemTypeIndex}; look 0 stands in.");
        return ItemAnimNameDict.GetValueOrDefault((data.ItemType, 0));
    }

    private string EnemyIdleName(ObjectData data)
    {
        // A look past the rank's three would borrow the next rank's figure, and its fight would not match.
        var key = (3 * (int)data.EnemyType) + data.EnemyTypeIndex;
        if ((uint)data.EnemyTypeIndex <= 2 && EnemyIdleAnimNameDict.TryGetValue(key, out var name))
            return name;
        Log.Warning($"No enemy look {data.EnemyTypeIndex} for rank {data.EnemyType}; the rank's first look stands in.");
        return EnemyIdleAnimNameDict.GetValueOrDefault(3 * (int)data.EnemyType, ArtNames.EnemyIdles[0]);
    }

    /// <summary>The hero's idle for a weapon.</summary>
    public string IdleName(EquipmentType weapon) =>
        PlayerIdleAnimNameDict.GetValueOrDefault(weapon, ArtNames.IdleUnarmed);

    private static EquipmentType CurrentEquipment => GameManager.Instance?.PlayerCurrentEquipment ?? EquipmentType.Unarmed;

    private static int SkinIndex => GameDataManager.Instance?.CurrentSkinIndex ?? 0;

    /// <summary>The character skin the hero wears everywhere.</summary>
    public string CharacterSkin => PlayerCustomSkinDict.GetValueOrDefault(SkinIndex, ArtNames.CharacterSkins[0]);

    /// <summary>The skin of the hero's action animations: the weapon's folder, then the character.</summary>
    public string ActionSkin(EquipmentType weapon)
    {
        var folder = EquipmentSkinDict.GetValueOrDefault(weapon, ArtNames.ActionWeaponFolder(EquipmentType.Unarmed));
        var character = CharacterSkin;

        // The joined name is kept for the next action in the same weapon and skin.
        if (!ReferenceEquals(folder, actionFolder) || !ReferenceEquals(character, actionCharacter))
        {
            actionFolder = folder;
            actionCharacter = character;
            actionSkin = folder + "/" + character;
        }

        return actionSkin!;
    }

    private string? actionFolder;
    private string? actionCharacter;
    private string? actionSkin;

    private void WearCharacterSkin(SkeletonView? view) => view?.SetSkin(CharacterSkin);

    // ---- number ----

    private void SetText(int value)
    {
        if (DmgText != null)
            NumberText.Show(DmgText, value);
    }

    private void SetItemText(ItemType itemType, int value)
    {
        if (DmgText != null)
            NumberText.Show(DmgText, value, ItemTypeDisplayStringDict.GetValueOrDefault(itemType, ""));
    }

    /// <summary>The number's change from <see cref="CacheDmg"/> to the power: a bounce, then ten steps 0.02 s apart.</summary>
    public void PlayTextAnimation(Action? callback)
    {
        SetText(CacheDmg);
        if (DmgText != null)
        {
            var label = DmgText.Node;
            label.KillTweens();
            label.Scale = Vector2.One;

            // Both halves of the bounce are made now, so nothing is allocated while it plays.
            var bounce = Engine.Tweens.Sequence()
                .Append(label.TweenScale(1.25f, 0.1f))
                .Append(label.TweenScale(1f, 0.1f));
            if (callback != null)
                bounce.OnComplete(callback);
        }
        else if (callback != null)
        {
            Invoke(callback, 0.2f);
        }

        var change = (double)ObjectDamage - CacheDmg;
        StepNumber = (float)(change * 0.1);
        TowerSounds.PlayChangeDamage(CacheDmg < ObjectDamage);
        for (var i = 1; i <= CountSteps; i++)
            countValues[i - 1] = i == CountSteps ? ObjectDamage : CountValue(CacheDmg, StepNumber, i);
        countShown = 0;
        countElapsed = 0f;
    }

    /// <summary>What the count-up shows at step <paramref name="step"/>: the start plus the step size times the step, rounded.</summary>
    public static int CountValue(int from, float stepNumber, int step) =>
        unchecked((int)(from + (long)MathF.Round(stepNumber * step)));

    protected override void Update(float deltaTime)
    {
        if (countShown < CountSteps)
        {
            // One step at most per frame, so every value of the count shows at least once.
            countElapsed += deltaTime;
            if (countElapsed + 1e-4f >= CountStepSeconds * (countShown + 1))
            {
                countShown++;
                if (DmgText != null)
                    NumberText.Show(DmgText, countValues[countShown - 1]);
            }
        }

        if (dropCheckFrame >= 0 && Engine.Clock.FrameCount >= dropCheckFrame)
        {
            dropCheckFrame = -1;
            if (IsPlayerDropIntoNewRoom)
                IsPlayerDropIntoNewRoom = false;
            else
                Node.Position = AnchorPositionInRoom;
        }
    }

    /// <summary>Whether the number is still counting.</summary>
    public bool IsCounting => countShown < CountSteps;

    // ---- drag (hero only) ----

    private static Vector2 ToPixels(Vector2 canvas) => canvas + (Engine.Current!.Scenes.ScreenSize * 0.5f);

    public void OnPointerDown(PointerEvent e)
    {
        if (ObjectType != ObjectType.Player || TowerLayout.State != GameState.Ready)
            return;

        // Play opens while the hero may still walk back to the room's left; the finger takes him from that walk.
        Node.KillTweens();
        IsDragging = true;
        Node.Scale = new Vector2(1.2f, 1.2f);
        LastTouchPos = ToPixels(e.Position);
        CustomEventManager.Instance?.RaiseStartDraggingPlayer();

        // The hero stands 66.6 units above the finger, so the finger never hides him.
        Node.WorldPosition = (LastTouchPos * DragRatio) - (Engine.Scenes.ScreenSize * 0.5f) + new Vector2(0f, 66.6f);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsDragging)
            return;
        var touch = ToPixels(e.Position);
        Node.WorldPosition += (touch - LastTouchPos) * DragRatio;
        LastTouchPos = touch;
        CustomEventManager.Instance?.RaiseDraggingPlayer(TowerLayout.WorldOf(Node));
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!IsDragging)
            return;
        IsDragging = false;
        Node.Scale = Vector2.One;
        CustomEventManager.Instance?.RaiseStopDraggingPlayer(TowerLayout.WorldOf(Node), this);
        TowerSounds.PlayDragPlayerSound();
        // Pointer events arrive before the frame's clock tick: the frame after this one reads two more.
        dropCheckFrame = Engine.Clock.FrameCount + 2;
    }

    /// <summary>The hero now belongs to his current room, resting where he stands.</summary>
    public void AssignToRoom()
    {
        RoomHolder = Node.Parent;
        AnchorPositionInRoom = Node.Position;
    }

    /// <summary>Tells the room the hero came from that he has left it.</summary>
    public void CollapseRoom() => RoomHolder?.GetComponent<RoomScript>()?.CollapseRoom();

    public void DropPlayerIntoRoom() => IsPlayerDropIntoNewRoom = true;

    // ---- the next enemy steps forward ----

    public void FadeOut(float fadeOutTime)
    {
        ObjectAnim?.TweenAlpha(0f, fadeOutTime);
        DmgText?.TweenAlpha(0f, fadeOutTime);
    }

    /// <summary>Fades back in while sliding 30 units left; play resumes when the slide ends.</summary>
    public void MoveToLeft()
    {
        ObjectAnim?.TweenAlpha(1f, 0.5f);
        DmgText?.TweenAlpha(1f, 0.5f);
        TowerLayout.SetState(GameState.OnCombat);
        Node.TweenPositionX(Node.Position.X - 30f, 0.5f).SetEase(Ease.Linear).OnComplete(() => TowerLayout.SetState(GameState.Ready));
        if (DmgText != null)
            DmgText.Node.Position = TextPosDict.GetValueOrDefault(PositionType.Mid, DefaultTextPos);
    }

    /// <summary>Reappears 30 units further left; play resumes when the number has faded in.</summary>
    public void AppearOnTheLeft()
    {
        ObjectAnim?.TweenAlpha(1f, 0.5f);
        if (DmgText != null)
            DmgText.TweenAlpha(1f, 0.5f).OnComplete(() => TowerLayout.SetState(GameState.Ready));
        TowerLayout.SetState(GameState.OnCombat);
        Node.Position += new Vector2(-30f, 0f);
        if (DmgText != null)
            DmgText.Node.Position = TextPosDict.GetValueOrDefault(PositionType.Mid, DefaultTextPos);
    }
}
