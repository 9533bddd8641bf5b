/*
 * Runs one duel scene as a loop over Phase. Start loads a table row, spawns the rows, cards and
 * fighters and opens Betting; bets grow currentBetPrice, Play moves to Question, and the countdown
 * ends in Resolve, which compares the answer, starts the fight and picks the settlement in
 * BridgeAction. The settlement pays or charges the coins and EndDuel schedules ContinueBet, which
 * builds the next duel the same way. Handlers check Phase before acting, so a late timer or a
 * second tap falls through. Within a setup the order matters: row data, equation rows, cards, side
 * draw and colours, fighter data, then fighters.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Where a duel stands.</summary>
public enum DuelPhase
{
    /// <summary>Not set up: too few coins, or no table to play from.</summary>
    Idle,
    /// <summary>
    /// CanStake and OnStartPlay accept input in this phase alone, so it has to be set before the
    /// bet buttons are asked whether they can be pressed.
    /// </summary>
    Betting,
    /// <summary>
    /// Answers are taken here and may be changed: the last tap before Resolve counts, including one
    /// in the second after the timer reaches zero.
    /// </summary>
    Question,
    /// <summary>
    /// Set by Resolve. OnWinBet and OnLoseBet act in this phase alone and leave it at once, so a
    /// settlement called twice moves the coins once.
    /// </summary>
    Fight,
    /// <summary>
    /// The coins have moved and the rows are leaving; ContinueBet starts the next duel from here
    /// and from no other phase.
    /// </summary>
    Settled,
}

/// <summary>
/// The timed math duel, "ModeTiming": the player stakes coins on fixed-price buttons, presses Play,
/// the two expressions are revealed, and before the countdown ends the player taps the bigger side.
/// The fighters then fight while both rows are worked out on screen, and the stake is settled: a
/// right answer pays twice the stake and moves to the next level, a wrong or missing one costs it.
/// </summary>
public sealed class MathModeController : Component, IDuelFighterHost
{
    public const int MinCoins = CheckPlayableModeTiming.MinCoins;
    public const string CurrentSubLevelKey = "CurrentSubLevel";
    public const string FillTweenId = "DoFillAmount";
    public const string CountDownDoneId = "CountDownDone";
    public const string BetTitle = "LET'S BET";
    public const string QuestionTitle = "CHOSE THE BIGGER";
    public const string FightTitle = "FIGHT";
    /// <summary>
    /// Length of each half of a merge: the operands slide into the operator for this long, then the
    /// remaining cards spread out for as long again, 0.9 seconds in all.
    /// </summary>
    public const float MergeSeconds = 0.45f;
    public const float RowWidth = 300f;
    /// <summary>
    /// Distance from the centre line to a row's inner edge, so the two rows stand 60 units apart.
    /// </summary>
    public const float RowGap = 30f;
    public const float CardHeight = 100f;

    /// <summary>Side colours of the two rows (and the fighters' floor marks).</summary>
    public static readonly Color RedSide = Color.FromHex("#E8283A");
    public static readonly Color BlueSide = Color.FromHex("#1F6FEB");

    /// <summary>The bigger side's worked-out card turns gold.</summary>
    public static readonly Color WinnerCardTint = Color.FromHex("#FFD75E");

    private static MathModeController? instance;

    /// <summary>
    /// Reads as null once the held controller is destroyed, so callers need no check of their own
    /// for a dead one.
    /// </summary>
    public static MathModeController? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    // ---- events and callbacks ----
    public Action? ActionOnWin;
    public Action? ActionOnLose;

    /// <summary>
    /// The settlement of the running fight, set by Resolve to ActionOnWin or ActionOnLose. With no
    /// fighter to play the attack, Resolve invokes it itself after a second; otherwise this class
    /// leaves the call to the fight, which has the controller as its DuelHost.
    /// </summary>
    public Action? BridgeAction { get; set; }

    /// <summary>An answer was chosen: 0 the left side is bigger, 1 the right.</summary>
    public static event Action<int>? OnSelectTheAnswer;

    /// <summary>A bet button was pressed; the price it adds.</summary>
    public event Action<int>? OnUserBet;

    // ---- scene references ----
    public Button? HomeButton;
    public Button? playButton;
    public Label? timerText;
    public Label? TitleText;
    public Label? betPriceTxt;
    public Label? currentCoinTxt;
    public Label? LevelText;
    public Node? mainRect;
    public Equation? leftRect;
    public Equation? rightRect;
    public Image? CounterImg;
    public List<AnswerBtnScript> AnswerBtnScripts = [];
    public Node? stage;
    public List<BetButton> betButtons = [];
    public Label? calCard;
    public Node? answerGroup;
    public Node? betGroup;
    public Node? bankGroup;
    public Node? CircleCounter;
    public Node? handTutPlayBtn;
    public Node? handTutAnswer;
    /// <summary>
    /// One pointing hand per answer, 0 left and 1 right; LoadLevel takes the one at the right
    /// answer as handTutAnswer.
    /// </summary>
    public Node?[] answerHandTut = new Node?[2];
    public Node? coinWinParticle;
    public Image?[] sideMarks = new Image?[2];
    public Label? ResultText;

    /// <summary>Shown instead of the duel when no table row can be played.</summary>
    public Node? NoTablePanel;

    /// <summary>Where the rows come from; read once per duel.</summary>
    public Func<IReadOnlyList<IReadOnlyList<string>>?>? TableSource;

    // ---- values and state ----
    public int coolDownTime = DuelMath.DefaultCountdown;
    public int leftNum;
    public int rightNum;
    public int CombatKey = 1;
    /// <summary>
    /// -1 for no answer yet, 0 for left, 1 for right. ContinueBet puts it back to -1, or Resolve
    /// would judge the next duel by the old answer.
    /// </summary>
    public int userAnswer = -1;
    /// <summary>
    /// Which side the player's fighter belongs to: 0 the left row, 1 the right. Colours, positions,
    /// mirroring and the fight's outcome all derive from it, so a new draw must be followed by
    /// ApplySideColours, CreatRandomData and GenerateBattle.
    /// </summary>
    public int randomPosIndex;

    /// <summary>
    /// Length of the attack in seconds. Resolve zeroes it, starts the attack and reads it straight
    /// after, so a value above zero means the attack reported its length during that call.
    /// </summary>
    public float timeAction { get; set; }

    public float delayDoMathTime;
    /// <summary>Fighters' scale: the bosses' art is drawn sharp up to this size.</summary>
    public float scaleOffset = 1.4f;
    public List<int> betPrice = [50, 100, 200];
    public int delayTimeStartNewBet = 2;
    /// <summary>
    /// Tutorial progress: 0 waits for a bet, 1 for Play, 2 for the right answer, 3 once the
    /// countdown has been started.
    /// </summary>
    public int tutStep;
    /// <summary>
    /// The stake is a promise, not a payment: the balance stays whole until OnWinBet or OnLoseBet,
    /// and CanStake keeps the sum within it.
    /// </summary>
    public int currentBetPrice;
    /// <summary>
    /// The player's data is at 0 and the enemy's at 1; GenerateBattle and Resolve read index 1 as
    /// the enemy.
    /// </summary>
    public List<ObjectData> objectDatas = [];
    public List<ObjectScript> objectScripts = [];
    public List<NumberData> listLeftNumber = [];
    public List<CaculationData> listLeftCal = [];
    public List<NumberData> listRightNumber = [];
    public List<CaculationData> listRightCal = [];
    public ObjectScript? player;
    public ObjectScript? enemy;
    public List<Card> leftCards = [];
    public List<Card> rightCards = [];
    public string[] listSkinName = [.. ArtNames.CharacterSkins];
    public DuelRow? levelData;
    public List<string> listLeftTxt = [];
    public List<string> listRightTxt = [];
    public string idlePlayerName = "";
    public string idleEnemyName = "";
    public string idleAnimName = "";
    public string tutKey = "timingModeTut";

    public EquipmentType PlayerCurrentEquipment { get; set; } = EquipmentType.Unarmed;

    /// <summary>
    /// Whether the player's fighter wins the fight, which depends on the side it stands for and not
    /// on the user's answer. LoadLevel sets a first value from the numbers; CreatRandomData then
    /// sets the one the fight uses.
    /// </summary>
    public bool isPlayerWin = true;

    public DuelPhase Phase { get; private set; }

    /// <summary>Duels settled in this scene, won and lost; for the bot and the tests.</summary>
    public int Won { get; private set; }

    public int Lost { get; private set; }

    private ScheduledCall? tick;

    // Calls handed to the scheduler and tweens, made once so a duel's moments make no delegates.
    private Action? showWinnerCall;
    private Action? continueBetCall;
    private Action? rowsLeaveCall;
    private Action? countWinCall;
    private Action<float>? showCoinCount;
    private Action<float>? showStakeCount;
    /// <summary>
    /// The finished duel's rows, held from EndDuel until rowsLeaveCall sends them off, because
    /// leftRect and rightRect are cleared meanwhile for the next pair.
    /// </summary>
    private Equation? leavingLeft;
    private Equation? leavingRight;
    private int countFrom;
    private int countTo;
    /// <summary>
    /// Shared by both rows' routines and kept from duel to duel while the delay stays the same.
    /// </summary>
    private WaitForSeconds? mathWait;
    /// <summary>
    /// Multiplications and divisions still to work out, index 0 for the left row and 1 for the
    /// right. Each row needs its own list because both routines run over the same stretch of time.
    /// </summary>
    private readonly List<CaculationData>[] firstOps = [[], []];
    private readonly List<CaculationData>[] laterOps = [[], []];
    /// <summary>
    /// Rows still being worked out; the routine that brings it to zero highlights the bigger
    /// result.
    /// </summary>
    private int evaluationsRunning;
    private Action<int>? onAnswer;
    private Action<int>? onBet;

    private static IKeyValueStore Store => Engine.Current!.Store;

    private static GameDataManager? Data => GameDataManager.Instance;

    /// <summary>
    /// Zero without a data manager, which makes CanStake refuse any price above zero.
    /// </summary>
    private int Coins => Data?.CurrentCoin ?? 0;

    /// <summary>The duel level, from 1; moves on after each right answer.</summary>
    public int CurrentLevel
    {
        // A stored zero or negative level reads as 1.
        get => Math.Max(1, Store.GetInt(CurrentSubLevelKey, 1));
        set => Store.SetInt(CurrentSubLevelKey, value);
    }

    public bool isTutorialShowed
    {
        get => Store.GetInt(tutKey, 0) == 1;
        set => Store.SetInt(tutKey, value ? 1 : 0);
    }

    /// <summary>The answer the tutorial's hand points at: the right one.</summary>
    public int TutorialAnswer => levelData?.CorrectAnswer ?? 0;

    /// <summary>The right answer of the duel on the table.</summary>
    public int CorrectAnswer => leftNum > rightNum ? 0 : 1;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Has to come before anything counts, ticks or schedules: CountLabel does nothing while
        // its delegates are null, and the other calls are handed on as if they were set.
        MakeCalls();
        onAnswer = OnAnswer;
        onBet = OnBet;
        // This event is static, so a controller left subscribed would stay reachable after its
        // scene; OnDestroy takes the handler off again.
        OnSelectTheAnswer += onAnswer;
        OnUserBet += onBet;
        if (HomeButton != null)
            HomeButton.OnClick += BackHome;
        if (playButton != null)
        {
            playButton.OnClick += OnStartPlay;
            playButton.OnClickWhileLocked += NotBet;
        }

        ShowCoins(Coins);
        // This early return leaves Phase at Idle and the settlement handlers unattached, so bets
        // and Play have no effect.
        if (Coins < MinCoins)
        {
            HideDuel();
            return;
        }

        if (!TryLoadLevel())
            return;
        for (var i = 0; i < AnswerBtnScripts.Count; i++)
            AnswerBtnScripts[i].SetButtonInfor(i);
        // The rows come before the cards because FillRow skips a row that is null, and after
        // TryLoadLevel because the card texts are made there.
        SetUpEquation(true);
        BuildCards();
        if (betPriceTxt != null)
            betPriceTxt.Text = "0";
        ShowCoins(Coins);
        SetTitle(BetTitle);
        handTutPlayBtn?.SetActive(false);
        // Set before SetBetButtonInfo, which has each button ask CanStake; in any other phase the
        // buttons would all come up locked.
        Phase = DuelPhase.Betting;
        SetBetButtonInfo();
        betGroup?.SetActive(true);
        answerGroup?.SetActive(false);
        bankGroup?.SetActive(false);
        // Drawn after the cards were built here, so ApplySideColours has to recolour them as well
        // as the answer buttons.
        randomPosIndex = Engine.Random.Range(0, 2);
        ApplySideColours();
        CreatRandomData();
        GenerateBattle();
        ActionOnWin += OnWinBet;
        ActionOnLose += OnLoseBet;
        UpdatePlayButton();
        ShowTutorialStart();
    }

    // The duel's log lines with a number are written from here, without a string each.
    private readonly LogLine line = new(64);
    private Action<float>? setFill;
    private Action? tickCall;
    private Action? resolveCall;

    private void MakeCalls()
    {
        setFill = f =>
        {
            if (CounterImg != null)
                CounterImg.FillAmount = f;
        };
        tickCall = Tick;
        resolveCall = Resolve;
        showWinnerCall = ShowWinner;
        continueBetCall = ContinueBet;
        // Clearing the two fields drops the rows once they have been told to leave; from then on
        // each row returns itself to the pool.
        rowsLeaveCall = () =>
        {
            leavingLeft?.DisAppear();
            leavingRight?.DisAppear();
            leavingLeft = leavingRight = null;
        };
        countWinCall = () => CountLabel(currentCoinTxt, countFrom, countTo);
        // The label can be taken as present because CountLabel returns on a null label before it
        // uses this. Values are rounded on the way, so 149.6 shows as 150.
        showCoinCount = v => NumberText.Show(currentCoinTxt!, (int)MathF.Round(v));
        showStakeCount = v => NumberText.Show(betPriceTxt!, (int)MathF.Round(v));
    }

    protected override void OnDestroy()
    {
        if (onAnswer != null)
            OnSelectTheAnswer -= onAnswer;
        if (onBet != null)
            OnUserBet -= onBet;
        tick?.Cancel();
        var tweens = Engine.Current?.Tweens;
        tweens?.Kill(FillTweenId);
        tweens?.Kill(CountDownDoneId);
        tweens?.KillTarget(this);
        // A newer controller may already have put itself in the field, and clearing it then would
        // hide the live one.
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private void HideDuel()
    {
        // Idle makes the phase checks of betting, Play and answering refuse, so hiding the groups
        // need not disable each button.
        Phase = DuelPhase.Idle;
        betGroup?.SetActive(false);
        answerGroup?.SetActive(false);
        CircleCounter?.SetActive(false);
    }

    // ---- level ----

    /// <summary>Finds the row of the current level; with none to play, the no-table panel shows.</summary>
    private bool TryLoadLevel()
    {
        var rows = TableSource?.Invoke();
        var row = DuelMath.RowForLevel(rows, CurrentLevel);
        if (row == null)
        {
            // Tells two failures apart: no table at all (no source set, or it gave null), and a
            // table in which no row can be played.
            Log.Error(rows == null
                ? "Duel has no table yet (none cached and none built in): the duel cannot be set up."
                : $"Duel table has no playable row among its {rows.Count}: the duel cannot be set up.");
            HideDuel();
            if (NoTablePanel != null)
            {
                NoTablePanel.SetActive(true);
                CheckPlayableModeTiming.PopIn(NoTablePanel);
            }

            return false;
        }

        LoadLevel(row);
        return true;
    }

    /// <summary>Takes <paramref name="row"/> as the duel: its expressions, results and countdown.</summary>
    public void LoadLevel(DuelRow row)
    {
        levelData = row;
        DuelMath.SplitData(row.Left, listLeftNumber, listLeftCal);
        DuelMath.SplitData(row.Right, listRightNumber, listRightCal);
        leftNum = row.LeftResult;
        rightNum = row.RightResult;
        isPlayerWin = leftNum > rightNum;
        // Restored from the row for each duel because Tick counts this very field down.
        coolDownTime = row.Countdown;
        ShowTimer();
        if (CounterImg != null)
            CounterImg.FillAmount = 1f;
        handTutAnswer = answerHandTut[Math.Clamp(row.CorrectAnswer, 0, answerHandTut.Length - 1)];
        // Has to follow both SplitData calls, whose number and operator lists it turns into the
        // texts for the cards.
        listLeftTxt = DuelMath.CardTexts(listLeftNumber, listLeftCal);
        listRightTxt = DuelMath.CardTexts(listRightNumber, listRightCal);
        if (LevelText != null)
            NumberText.Show(LevelText, CurrentLevel, "LEVEL ");
    }

    // ---- rows and cards ----

    /// <summary>Two fresh rows under <see cref="mainRect"/>; after the first duel they slide in from below.</summary>
    public void SetUpEquation(bool isFirst)
    {
        if (mainRect == null)
            return;
        leftRect = MakeRow(EquationSide.Left, isFirst);
        rightRect = MakeRow(EquationSide.Right, isFirst);
    }

    private Equation MakeRow(EquationSide side, bool isFirst)
    {
        // The row's centre is 150 + 30 = 180 units from the middle, at -180 for the left row and
        // 180 for the right.
        var x = ((RowWidth / 2f) + RowGap) * (side == EquationSide.Left ? -1f : 1f);
        var node = Engine.Pool.Spawn(DuelScene.RowPoolKey, mainRect!);
        node.Name = side == EquationSide.Left ? "LeftEquation" : "RightEquation";
        node.Position = new Vector2(x, isFirst ? 0f : -Equation.Travel);
        node.Size = new Vector2(RowWidth, CardHeight);
        var row = node.GetComponent<Equation>()!;
        row.equationSide = side;
        row.selfRect = node;
        return row;
    }

    private void ApplySideColours()
    {
        // The row on the player's side is blue and the enemy's red: with randomPosIndex 1 the
        // player belongs to the right, so left is red and right blue; with 0 it is the other way
        // round.
        var left = randomPosIndex == 1 ? RedSide : BlueSide;
        var right = randomPosIndex == 1 ? BlueSide : RedSide;
        ColourCards(leftCards, left);
        ColourCards(rightCards, right);
        for (var i = 0; i < AnswerBtnScripts.Count && i < 2; i++)
        {
            // Same rule as the rows in one comparison: button 0 is red when randomPosIndex is 1,
            // and button 1 is red when it is not.
            if (AnswerBtnScripts[i].SelfButton?.Node.GetComponent<ButtonLook>() is { } look)
                look.Colour = (i == 0) == (randomPosIndex == 1) ? "red" : "blue";
        }
    }

    private static void ColourCards(List<Card> cards, Color colour)
    {
        foreach (var c in cards)
            c.SetSide(colour);
    }

    private void BuildCards()
    {
        // Both old sets go back before either row takes cards: a pooled card may come out again at once.
        PutAway(leftCards);
        PutAway(rightCards);
        var left = randomPosIndex == 1 ? RedSide : BlueSide;
        var right = randomPosIndex == 1 ? BlueSide : RedSide;
        FillRow(leftRect, leftCards, listLeftTxt, left);
        FillRow(rightRect, rightCards, listRightTxt, right);
    }

    /// <summary>Cards still out (a row left early) go back to the pool; those that left with their row are already there.</summary>
    private static void PutAway(List<Card> cards)
    {
        foreach (var c in cards)
        {
            if (!c.IsDestroyed && !c.Node.IsDestroyed)
                Engine.Pool.Despawn(c.Node);
        }

        cards.Clear();
    }

    private static void FillRow(Equation? row, List<Card> cards, List<string> texts, Color colour)
    {
        // Happens without a mainRect, when SetUpEquation has made no rows.
        if (row == null)
            return;
        var w = RowWidth / Math.Max(1, texts.Count);
        for (var k = 0; k < texts.Count; k++)
        {
            var text = texts[k];
            var isNumber = DuelMath.TryInt(text, out var value);
            var card = Engine.Pool.Spawn(DuelScene.CardPoolKey, row.Node).GetComponent<Card>()!;
            // Dress goes before SetCardPropertie, which reads the number flag set here to decide
            // whether the card starts hidden.
            card.Dress(isNumber, new Vector2(SlotX(k, texts.Count), 0f), new Vector2(w, CardHeight));
            // The index doubles as the card's kind: numbers sit at even places and operators at
            // odd ones, and the reveal swaps "x" for the number at even places. For "3+4" the
            // cards 0 and 2 hide their numbers while card 1 shows its sign.
            card.SetCardPropertie(k, text, isNumber ? "x" : DuelMath.ShownText(text), false, isNumber ? value : -1, colour);
            cards.Add(card);
            // The row fades the texts it has been given, so a label not added here would stay at
            // full strength while the row slides.
            if (card.cardTxt != null)
                row.AddText(card.cardTxt);
        }
    }

    private static float SlotX(int k, int count)
    {
        // Centre of slot k in a row centred on zero. Three cards are 100 wide and stand at -100, 0
        // and 100; five are 60 wide and run from -120 to 120. The floor of 1 avoids dividing by
        // zero for an empty row.
        var w = RowWidth / Math.Max(1, count);
        return (-RowWidth / 2f) + (0.5f * w) + (k * w);
    }

    // ---- fighters ----

    public void CreatRandomData()
    {
        // The fighter wins when the row on its side is bigger. With 7 on the left and 5 on the
        // right, randomPosIndex 0 puts the player on the left and it wins; with 1 the exclusive or
        // flips that and it loses.
        isPlayerWin = (leftNum > rightNum) ^ (randomPosIndex != 0);
        objectDatas.Clear();
        objectDatas.Add(new ObjectData { ObjectType = ObjectType.Player });
        objectDatas.Add(new ObjectData
        {
            ObjectType = ObjectType.Enemy,
            EnemyType = (EnemyType)Engine.Random.Range(0, 3),
            EnemyTypeIndex = Engine.Random.Range(0, 3),
        });
        PlayerCurrentEquipment = (EquipmentType)Engine.Random.Range(0, 3);
    }

    public void GenerateBattle()
    {
        // The last duel's fighters go back to the pool first; those already destroyed are skipped.
        foreach (var f in objectScripts)
        {
            if (!f.IsDestroyed && !f.Node.IsDestroyed)
                Engine.Pool.Despawn(f.Node);
        }

        objectScripts.Clear();
        player = enemy = null;
        if (stage == null)
            return;
        PlayScene.RegisterTemplates(Engine.Pool);
        foreach (var data in objectDatas)
        {
            var node = Engine.Pool.Spawn(TowerLayout.ObjectPoolKey, stage);
            var fighter = node.GetComponent<ObjectScript>()!;
            fighter.DuelHost = this;
            node.Scale = new Vector2(scaleOffset, scaleOffset);
            var isPlayer = data.ObjectType == ObjectType.Player;
            fighter.SetObjectInfo(data, isPlayer ? PositionType.Left : PositionType.Right, "", "");
            if (fighter.TouchArea != null)
                fighter.TouchArea.RaycastTarget = false;
            if (fighter.DmgText != null)
                fighter.DmgText.Node.SetActive(false);
            objectScripts.Add(fighter);
            if (isPlayer)
                player = fighter;
            else
                enemy = fighter;
        }

        if (player == null || enemy == null)
            return;
        // A skin index outside the list is pulled to its nearest end, and a missing data manager
        // gives the first skin.
        var skin = listSkinName[Math.Clamp(Data?.CurrentSkinIndex ?? 0, 0, listSkinName.Length - 1)];
        player.ObjectAnim?.SetSkin(skin);
        enemy.ObjectAnim?.SetSkin(ArtNames.EnemySkin);
        var enemyData = objectDatas[1];
        // Depends on isPlayerWin, the equipment and the enemy's kind, so CreatRandomData must have
        // run for this duel.
        CombatKey = ResourcesManager.GetKeyForCombat(PlayerCurrentEquipment, enemyData.EnemyType, enemyData.EnemyTypeIndex, isPlayerWin);
        var d = ResourcesManager.Instance?.EnemyToPlayer(CombatKey).X ?? -120f;
        // Each fighter takes half the distance, scaled. With the fallback of -120 and a scale of
        // 1.4, randomPosIndex 0 puts the player at -84 and the enemy at 84, and 1 swaps them.
        var sign = randomPosIndex == 1 ? -0.5f : 0.5f;
        // When the fighters swap sides their art is flipped too, so they keep facing each other as
        // before.
        var mirror = randomPosIndex == 1 ? -1f : 1f;
        player.Node.Position = new Vector2(sign * d * scaleOffset, 0f);
        enemy.Node.Position = new Vector2(-sign * d * scaleOffset, 0f);
        foreach (var f in objectScripts)
        {
            var to = new Vector2(mirror * scaleOffset, scaleOffset);
            f.Node.Scale = Vector2.Zero;
            f.Node.TweenScale(to, 0.5f).SetEase(Ease.OutCubic);
        }

        // Each fighter stands on a pad in the colour of the row above its side.
        var leftX = MathF.Min(player.Node.Position.X, enemy.Node.Position.X);
        var rightX = MathF.Max(player.Node.Position.X, enemy.Node.Position.X);
        for (var i = 0; i < sideMarks.Length; i++)
        {
            if (sideMarks[i] is not { } mark)
                continue;
            mark.Color = ((i == 0) == (randomPosIndex == 1) ? RedSide : BlueSide).WithAlpha(0.8f);
            mark.Node.Position = new Vector2(stage.Position.X + (i == 0 ? leftX : rightX), mark.Node.Position.Y);
        }

        idlePlayerName = player.IdleName(PlayerCurrentEquipment);
        // The key packs the enemy's type and index at three indexes to a type: type 2 with index 1
        // gives 7. The names come from the player's script for the enemy too, and a missing key
        // gives an empty name.
        idleEnemyName = player.EnemyIdleAnimNameDict.GetValueOrDefault(enemyData.EnemyTypeIndex + (3 * (int)enemyData.EnemyType), "");
        idleAnimName = isPlayerWin ? idlePlayerName : idleEnemyName;
    }

    // ---- betting ----

    /// <summary>Whether the stake may grow by <paramref name="price"/>: only while betting, and never past the balance.</summary>
    public bool CanStake(int price) => Phase == DuelPhase.Betting && (long)currentBetPrice + price <= Coins;

    public void SetBetButtonInfo()
    {
        // Stops at the shorter list, so a button without a price, or a price without a button, is
        // passed over.
        for (var i = 0; i < betButtons.Count && i < betPrice.Count; i++)
            betButtons[i].SetDefaultInfo(i, betPrice[i], betPrice[i].ToString(CultureInfo.InvariantCulture), "x0");
    }

    /// <summary>Raised by a bet button.</summary>
    public void UserBet(int price) => OnUserBet?.Invoke(price);

    private void OnBet(int price)
    {
        // Checked again although the bet button has checked, because UserBet is public and raises
        // the event for any price.
        if (!CanStake(price))
            return;
        line.Append("User bet ").Append(price).WriteTo(LogLevel.Info);
        var from = currentBetPrice;
        currentBetPrice += price;
        CountLabel(betPriceTxt, from, currentBetPrice);
        // All buttons are asked again since a larger stake can shut out the dearer ones first:
        // with 250 coins and 100 staked, the 200 button locks while 50 and 100 stay open.
        foreach (var b in betButtons)
            b.CheckBetAbility();
        UpdatePlayButton();
    }

    private void UpdatePlayButton()
    {
        // With nothing staked the button is locked, and a tap on it goes to NotBet through
        // OnClickWhileLocked.
        if (playButton != null)
            playButton.Interactable = Phase == DuelPhase.Betting && currentBetPrice > 0;
    }

    private void NotBet()
    {
        if (Phase != DuelPhase.Betting)
            return;
        Log.Info("NOT BET");
        betGroup?.TweenPunchScale(new Vector2(0.08f, 0.08f), 0.3f);
        SoundManager.Instance?.PlayEffect(SoundManager.Instance.MinusPoint);
    }

    // ---- play and answers ----

    public void OnStartPlay()
    {
        if (Phase != DuelPhase.Betting)
            return;
        // After the tutorial the countdown starts at once. During it SetUpTutorial(1) only shows
        // the hand, and the clock waits until the right answer has been tapped.
        if (isTutorialShowed)
        {
            if (currentBetPrice == 0)
            {
                NotBet();
                return;
            }

            StartCountdown();
        }
        else
        {
            if (tutStep == 0)
            {
                Log.Info("is showing tutorial");
                return;
            }

            SetUpTutorial(1);
        }

        SoundManager.Instance?.PlayStartGameSound();
        Phase = DuelPhase.Question;
        foreach (var c in leftCards)
            c.ShowQuestion();
        foreach (var c in rightCards)
            c.ShowQuestion();
        SetTitle(QuestionTitle);
        betGroup?.SetActive(false);
        answerGroup?.SetActive(true);
        foreach (var a in AnswerBtnScripts)
        {
            a.OnDeselect();
            a.SetInteractble(true);
        }

        if (playButton != null)
        {
            playButton.Interactable = false;
            playButton.Node.SetActive(false);
        }

        bankGroup?.SetActive(false);
        CircleCounter?.SetActive(true);
    }

    /// <summary>Raised by an answer button.</summary>
    public void SelectAnswer(int answer)
    {
        if (Phase != DuelPhase.Question)
            return;
        OnSelectTheAnswer?.Invoke(answer);
    }

    private void OnAnswer(int answer)
    {
        // The event is static and reaches every subscribed controller; the check lets the live one
        // alone take the answer.
        if (!ReferenceEquals(Instance, this) || Phase != DuelPhase.Question)
            return;
        userAnswer = answer;
        // The sign stands between the rows, so answer 1, the right side being bigger, reads as
        // "<".
        if (calCard != null)
            calCard.Text = answer == 1 ? "<" : ">";
        for (var i = 0; i < AnswerBtnScripts.Count; i++)
        {
            if (AnswerBtnScripts[i].index == answer)
                AnswerBtnScripts[i].OnSelect();
            else
                AnswerBtnScripts[i].OnDeselect(true);
        }
    }

    // ---- tutorial ----

    private void ShowTutorialStart()
    {
        var on = !isTutorialShowed;
        foreach (var h in answerHandTut)
            h?.SetActive(false);
        if (on)
            Log.Info("Duel tutorial: bet, play, then tap the bigger side.");
    }

    public void SetUpTutorial(int step)
    {
        switch (step)
        {
            case 0:
                // Later bets in the tutorial must not bring the hand back to Play or set the step
                // back.
                if (tutStep != 0)
                {
                    Log.Info("Next step");
                    return;
                }

                handTutPlayBtn?.SetActive(true);
                tutStep = 1;
                break;
            case 1:
                // Goes from 1 to 2, as OnStartPlay turns back while the step is still 0.
                tutStep++;
                handTutPlayBtn?.SetActive(false);
                handTutAnswer?.SetActive(true);
                break;
            case 2:
                // Past this check the step becomes 3, so a second call cannot start the countdown
                // again.
                if (tutStep != 2)
                    return;
                tutStep = 3;
                handTutAnswer?.SetActive(false);
                StartCountdown();
                break;
        }
    }

    // ---- countdown ----

    private void StartCountdown()
    {
        if (CounterImg != null)
        {
            CounterImg.FillAmount = 1f;
            // Runs beside the tick and reads coolDownTime before Tick lowers it, so the ring takes
            // the row's whole countdown to empty.
            Engine.Tweens.Float(1f, 0f, coolDownTime, setFill!).SetEase(Ease.Linear).SetId(FillTweenId).SetTarget(this);
        }

        tick?.Cancel();
        tick = Engine.Scheduler.Repeat(tick, 1f, 1f, tickCall!, Node);
    }

    private void Tick()
    {
        coolDownTime--;
        ShowTimer();
        if (timerText != null)
        {
            var t = timerText.Node;
            // A pulse still running would fight the new one over the label's scale.
            t.KillTweens();
            t.Scale = Vector2.One;
            Engine.Tweens.Sequence()
                .Append(t.TweenScale(1.25f, 0.25f))
                .Append(t.TweenScale(1f, 0.025f));
        }

        SoundManager.Instance?.PlayButtonSound();
        if (coolDownTime > 0)
            return;
        // Kept, cancelled: the next countdown starts this record again.
        tick?.Cancel();
        // Stored when the first countdown runs out, so leaving before that brings the tutorial up
        // again next time.
        isTutorialShowed = true;
        // Phase stays Question for this last second, so a tap still counts. The id and target let
        // OnDestroy kill the call.
        Engine.Tweens.DelayedCall(1f, resolveCall!).SetId(CountDownDoneId).SetTarget(this);
    }

    private void ShowTimer()
    {
        PathBus.ShowDec(timerText, Math.Max(0, coolDownTime));
    }

    // ---- resolution ----

    private void Resolve()
    {
        if (Phase != DuelPhase.Question)
            return;
        var correct = CorrectAnswer;
        // A missing answer is played as the wrong one: if left is right (0), 1 is raised, and
        // OnAnswer marks the buttons and the sign just as a tap would.
        if (userAnswer == -1)
            OnSelectTheAnswer?.Invoke(1 - correct);
        var right = userAnswer == correct;
        if (right)
            CurrentLevel++;
        else
            Log.Info("Sai");
        BridgeAction = right ? ActionOnWin : ActionOnLose;
        // Must be set before BridgeAction can run, because both settlements refuse any other
        // phase.
        Phase = DuelPhase.Fight;
        CircleCounter?.SetActive(false);
        SetTitle(FightTitle);
        foreach (var a in AnswerBtnScripts)
            a.SetInteractble(false);
        // The enemy stays hidden through the fight; ShowWinner brings it back if it won.
        enemy?.Node.SetActive(false);
        line.Append("CombatKey: ").Append(CombatKey).WriteTo(LogLevel.Info);
        timeAction = 0f;
        if (player != null && objectDatas.Count > 1)
            player.PlayCombatAnim_Attack(objectDatas[1].EnemyType, objectDatas[1].EnemyTypeIndex, isPlayerWin);
        else
            Invoke(() => BridgeAction?.Invoke(), 1f);
        // The fighter's animation goes back to the pool a quarter second after it ends.
        if (timeAction > 0f)
            Engine.Scheduler.Post(timeAction + 0.25f, showWinnerCall!, Node);
        var ops = Math.Max(1, Math.Max(listLeftCal.Count, listRightCal.Count));
        // Spreads the longer row's steps over the fight: a 3 second attack with 2 operators gives
        // 1.5 seconds a step, while 6 operators would give 0.5 and are held at 0.55 so that the
        // operands have joined before the next step. Without a reported length 1.5 seconds are
        // shared out.
        delayDoMathTime = Math.Max(MergeSeconds + 0.1f, (timeAction > 0f ? timeAction : 1.5f) / ops);
        if (mathWait == null || mathWait.Seconds != delayDoMathTime)
            mathWait = new WaitForSeconds(delayDoMathTime);
        // Set before either routine starts, since a row with no operators reaches its decrement
        // without a single wait.
        evaluationsRunning = 2;
        StartRoutine(DoTheMathIE(true));
        StartRoutine(DoTheMathIE(false));
    }

    /// <summary>Works one row out on screen, one operator at a time, "*" and "/" first.</summary>
    public IEnumerator DoTheMathIE(bool isLeft)
    {
        var numbers = isLeft ? listLeftNumber : listRightNumber;
        var cals = isLeft ? listLeftCal : listRightCal;
        var cards = isLeft ? leftCards : rightCards;
        var priority = firstOps[isLeft ? 0 : 1];
        var other = laterOps[isLeft ? 0 : 1];
        priority.Clear();
        other.Clear();
        // For "2+3*4" the "*" goes into the first list and the "+" into the second, so the row
        // shows 12 first and then 14.
        foreach (var c in cals)
            (c.cal is "*" or "/" ? priority : other).Add(c);
        var scale = 1f;
        while (priority.Count > 0 || other.Count > 0)
        {
            var list = priority.Count > 0 ? priority : other;
            var op = list[0];
            list.RemoveAt(0);
            // A step that yields no result merges nothing, but its wait still passes, which keeps
            // the rows' pace.
            if (DuelMath.EvaluateOne(op, numbers, cals) is { } step)
            {
                // Each result pops larger than the one before: 1.12, then 1.24, and so on.
                scale += 0.12f;
                MergeCards(cards, step, scale);
                SoundManager.Instance?.PlayChangeDamage(true);
            }

            yield return mathWait ??= new WaitForSeconds(delayDoMathTime);
        }

        evaluationsRunning--;
        if (evaluationsRunning == 0)
            HighlightResults();
    }

    private void MergeCards(List<Card> cards, DuelStep step, float scale)
    {
        var p = step.Position;
        // The operator needs a card on either side; a position at the edge or outside the row is
        // left alone.
        if (p < 1 || p + 1 >= cards.Count)
            return;
        var left = cards[p - 1];
        var op = cards[p];
        var right = cards[p + 1];
        // The operator's card is the one that survives. In "2 + 3 * 4" with position 3, the "*"
        // card turns into 12, the 3 and the 4 leave, and the row holds 2, + and 12.
        op.ShowResult(step.Result);
        op.Node.SetAsLastSibling();
        if (op.cardTxt != null)
        {
            var text = op.cardTxt.Node;
            text.KillTweens();
            text.Scale = Vector2.Zero;
            text.TweenScale(scale, MergeSeconds).SetEase(Ease.OutBack);
        }

        // The right card goes first, as removing the left one would shift the places after it.
        // Once off the list, the two are returned by their own merge and not again by BuildCards.
        cards.RemoveAt(p + 1);
        cards.RemoveAt(p - 1);
        var x = op.Node.Position.X;
        foreach (var gone in (ReadOnlySpan<Card>)[left, right])
        {
            var n = gone.Node;
            n.TweenPositionX(x, MergeSeconds).SetEase(Ease.InBack).OnComplete(gone.PutAwayCall);
            if (n.GetComponent<CanvasGroup>() is { } g)
                g.TweenAlpha(0f, MergeSeconds);
        }

        for (var i = 0; i < cards.Count; i++)
        {
            var n = cards[i].Node;
            cards[i].index = i;
            var w = RowWidth / cards.Count;
            // The delay lets the operands reach the operator before the remaining cards take their
            // new places.
            n.TweenPositionX(SlotX(i, cards.Count), MergeSeconds).SetEase(Ease.InBack).SetDelay(MergeSeconds);
            n.TweenSize(new Vector2(w, CardHeight), MergeSeconds).SetDelay(MergeSeconds);
            if (cards[i].cardTxt is { } label)
                label.Node.Size = new Vector2(w - 8f, label.Node.Size.Y);
        }
    }

    /// <summary>Both rows are worked out: the bigger value pops, in gold.</summary>
    private void HighlightResults()
    {
        // A row that finishes after the next duel has been set up must not colour that duel's
        // cards.
        if (Phase is not (DuelPhase.Fight or DuelPhase.Settled))
            return;
        var winner = CorrectAnswer == 0 ? leftCards : rightCards;
        // More than one card means some step did not merge, so there is no single result to
        // highlight.
        if (winner.Count != 1)
            return;
        if (winner[0].cardImg is { } card)
            card.TweenColor(WinnerCardTint, 0.25f);
        if (winner[0].cardTxt is { } t)
            t.Node.TweenPunchScale(new Vector2(0.5f, 0.5f), 0.5f);
    }

    // ---- settlement ----

    public void OnWinBet()
    {
        if (Phase != DuelPhase.Fight)
            return;
        Phase = DuelPhase.Settled;
        Won++;
        // The stake was not taken when it was placed, so winning with 100 staked lifts a balance
        // of 500 to 700, while losing lowers it to 400.
        var prize = currentBetPrice * 2;
        // Read before the reward, since the label counts up from the old balance.
        var before = Coins;
        Data?.TakeRewardCoin(prize, "WinBet");
        if (betPriceTxt != null)
            NumberText.Show(betPriceTxt, prize, "+");
        ShowBank(true);
        if (coinWinParticle != null)
        {
            coinWinParticle.SetActive(true);
            coinWinParticle.Scale = new Vector2(0.3f, 0.3f);
            coinWinParticle.TweenScale(1.2f, 0.6f).SetEase(Ease.OutBack);
        }

        SoundManager.Instance?.PlayBuyCoinSound();
        countFrom = before;
        countTo = before + prize;
        Engine.Scheduler.Post(0.5f, countWinCall!, Node);
        EndDuel();
    }

    public void OnLoseBet()
    {
        if (Phase != DuelPhase.Fight)
            return;
        Phase = DuelPhase.Settled;
        Lost++;
        var before = Coins;
        Data?.TakeRewardCoin(-currentBetPrice, "bet");
        CountLabel(currentCoinTxt, before, before - currentBetPrice);
        if (betPriceTxt != null)
            NumberText.Show(betPriceTxt, -currentBetPrice);
        ShowBank(false);
        SoundManager.Instance?.PlayEffect(SoundManager.Instance.MinusPoint);
        EndDuel();
    }

    /// <summary>The fight is over: the winner stands on the arena again.</summary>
    private void ShowWinner()
    {
        // Called both by the timer after the attack and by ShowBank, in either order; the check
        // drops a timer that fires once the next duel is open.
        if (Phase is not (DuelPhase.Fight or DuelPhase.Settled))
            return;
        if (isPlayerWin)
            player?.ObjectAnim?.Node.SetActive(true);
        else
            enemy?.Node.SetActive(true);
    }

    private void ShowBank(bool won)
    {
        bankGroup?.SetActive(true);
        if (ResultText != null)
        {
            ResultText.Text = won ? "CORRECT!" : "WRONG!";
            ResultText.Color = won ? UiPalette.Gold : Color.FromHex("#FF8A8A");
            ResultText.Node.Scale = Vector2.Zero;
            ResultText.Node.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        }

        ShowWinner();
        if (betPriceTxt != null)
            betPriceTxt.Color = won ? Color.FromHex("#7CFF6B") : Color.FromHex("#FF6B6B");
        if (calCard != null)
            calCard.Color = won ? Color.FromHex("#3DBA2E") : Color.FromHex("#E8374B");
    }

    private void EndDuel()
    {
        leavingLeft = leftRect;
        leavingRight = rightRect;
        leftRect = rightRect = null;
        // With a delay of 2 the rows start leaving after 1 second and need half a second to slide
        // out, so they are back in the pool before ContinueBet spawns new ones.
        Engine.Scheduler.Post(delayTimeStartNewBet * 0.5f, rowsLeaveCall!, Node);
        Engine.Scheduler.Post(delayTimeStartNewBet, continueBetCall!, Node);
    }

    public void ContinueBet()
    {
        if (Phase != DuelPhase.Settled)
            return;
        coinWinParticle?.SetActive(false);
        if (betPriceTxt != null)
        {
            betPriceTxt.Text = "0";
            betPriceTxt.Color = Color.White;
        }

        if (calCard != null)
        {
            calCard.Text = "?";
            calCard.Color = Color.White;
        }

        if (Coins < MinCoins)
        {
            // Out of coins mid-session: the same gate as at the door, over a screen back at rest.
            SetTitle(BetTitle);
            bankGroup?.SetActive(false);
            HideDuel();
            Log.Info($"Duel balance fell to {Coins}, below {MinCoins}: the gate covers it.");
            GateShown?.Invoke();
            return;
        }

        betGroup?.SetActive(true);
        answerGroup?.SetActive(false);
        playButton?.Node.SetActive(true);
        // Cleared before SetBetButtonInfo, which measures each price against the stake plus the
        // balance.
        currentBetPrice = 0;
        foreach (var a in AnswerBtnScripts)
        {
            a.OnDeselect();
            a.SetInteractble(true);
        }

        SetTitle(BetTitle);
        userAnswer = -1;
        if (!TryLoadLevel())
            return;
        CircleCounter?.SetActive(false);
        randomPosIndex = Engine.Random.Range(0, 2);
        SetUpEquation(false);
        BuildCards();
        ApplySideColours();
        // Follows BuildCards because Appear fades the texts the row holds at that moment.
        leftRect?.Appear();
        rightRect?.Appear();
        Phase = DuelPhase.Betting;
        // The counts go back to zero before SetBetButtonInfo, as a button with an old count would
        // keep its counter showing even when its price is out of reach.
        foreach (var b in betButtons)
            b.ResetBet();
        SetBetButtonInfo();
        CreatRandomData();
        GenerateBattle();
        bankGroup?.SetActive(false);
        UpdatePlayButton();
    }

    /// <summary>Raised when the balance runs below the gate's price between duels.</summary>
    public event Action? GateShown;

    // ---- leaving ----

    public void BackHome()
    {
        // Also kills the delayed Resolve; with the tick cancelled too, leaving during the question
        // settles nothing and the balance stays as it was.
        Engine.Tweens.KillAll();
        tick?.Cancel();
        SoundManager.Instance?.PlayButtonSound();
        var scenes = Engine.Scenes;
        scenes.LoadAsync(scenes.Has(GameConfig.HOME_SCENE) ? GameConfig.HOME_SCENE : GameApp.GalleryScene);
    }

    // ---- labels ----

    private void SetTitle(string text)
    {
        if (TitleText != null)
            TitleText.Text = text;
    }

    private void ShowCoins(int coins)
    {
        if (currentCoinTxt != null)
            NumberText.Show(currentCoinTxt, coins);
    }

    /// <summary>Counts the balance or the stake label from one whole number to another in half a second.</summary>
    private void CountLabel(Label? label, int from, int to)
    {
        if (label == null)
            return;
        // Any label other than the balance is taken for the stake, so counting a third label would
        // need a delegate of its own.
        var show = ReferenceEquals(label, currentCoinTxt) ? showCoinCount : showStakeCount;
        if (show == null)
            return;
        Engine.Tweens.Float(from, to, 0.5f, show).SetTarget(this);
    }
}
