using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

public enum EquationSide
{
    Left = 0,
    Right = 1,
}

/// <summary>One number or operator card of a duel row; a number stays hidden ("x") until the reveal. Pooled.</summary>
public sealed class Card : Component, IPoolable
{
    private static readonly Color OperatorTint = Color.FromHex("#FFF1C9");

    public const float RevealSeconds = 0.15f;

    /// <summary>Operator glyphs "x" and ":" read larger than "+" and "-", so they are drawn smaller.</summary>
    public const float OperatorGlyphScale = 0.65f;

    public int index;
    public int cardValue;
    public Label? cardTxt;
    public Image? cardImg;
    public Color calColor = MathModeController.RedSide;
    public string mainTxt = "";
    public string fakeTxt = "";

    /// <summary>The card's own size before any operator shrink.</summary>
    public float BaseFontSize = 44f;

    /// <summary>A number not yet revealed: the card is in its side's colour with a white mark, unlike the pale operator cards.</summary>
    public bool Hidden { get; private set; }

    private bool isNumberCard;

    public void SetCardPropertie(int id, string mTxt, string fTxt, bool isCal, int value, Color txtColor)
    {
        index = id;
        mainTxt = mTxt;
        fakeTxt = fTxt;
        cardValue = value;
        if (cardTxt == null)
            return;
        cardTxt.Text = fTxt;
        cardTxt.Color = txtColor;
        cardTxt.FontSize = BaseFontSize;
        calColor = txtColor;
        Hidden = isNumberCard && id % 2 == 0 && fTxt != mTxt;
        ApplyLook();
        if (isCal || DuelMath.TryInt(mTxt, out _))
            return;
        if (fTxt is "x" or ":")
            cardTxt.FontSize = BaseFontSize * OperatorGlyphScale;
    }

    /// <summary>The card pops and shows its number; operators keep their symbol.</summary>
    public void ShowQuestion()
    {
        if (cardTxt == null)
            return;
        var text = cardTxt.Node;
        text.KillTweens();
        revealing = text;
        text.TweenScale(1.5f, RevealSeconds).OnComplete(revealed ??= Revealed);
    }

    // The card is pooled and shown every duel: its reveal's end is one delegate kept with it.
    private Action? revealed;
    private Node? revealing;

    private void Revealed()
    {
        if (cardTxt == null || cardTxt.IsDestroyed)
            return;
        cardTxt.Text = index % 2 == 1 ? fakeTxt : mainTxt;
        if (index % 2 == 0)
            cardTxt.FontSize = BaseFontSize;
        Hidden = false;
        ApplyLook();
        if (revealing != null)
            revealing.Scale = Vector2.One;
    }

    /// <summary>The card becomes the value of the step that ended on it.</summary>
    public void ShowResult(int value)
    {
        cardValue = value;
        mainTxt = value.ToString(CultureInfo.InvariantCulture);
        index = -1;
        Hidden = false;
        ApplyLook();
        if (cardTxt == null)
            return;
        cardTxt.Text = mainTxt;
        cardTxt.FontSize = BaseFontSize;
    }

    /// <summary>Takes its place in a row: a number card is plain, an operator card tinted.</summary>
    public void Dress(bool isNumber, Vector2 at, Vector2 size)
    {
        Node.Name = isNumber ? "NumberCard" : "OperatorCard";
        Node.Position = at;
        Node.Size = size;
        isNumberCard = isNumber;
        Hidden = false;
        if (cardImg != null)
            cardImg.Color = isNumber ? Color.White : OperatorTint;
        if (cardTxt != null)
            cardTxt.Node.Size = new Vector2(size.X - 8f, size.Y * 0.7f);
    }

    /// <summary>Takes its side's colour, keeping its text's fade.</summary>
    public void SetSide(Color colour)
    {
        calColor = colour;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (cardImg != null)
            cardImg.Color = Hidden ? Color.Lerp(Color.White, calColor, 0.9f) : isNumberCard ? Color.White : OperatorTint;
        if (cardTxt != null)
            cardTxt.Color = (Hidden ? Color.White : calColor).WithAlpha(cardTxt.Color.A);
    }

    private Action? putAway;

    /// <summary>Goes back to the pool when called (the merge's end: an operand has joined its operator).</summary>
    public Action PutAwayCall => putAway ??= PutAway;

    private void PutAway()
    {
        if (!IsDestroyed && !Node.IsDestroyed)
            Engine.Pool.Despawn(Node);
    }

    public void OnSpawn()
    {
        Node.Scale = Vector2.One;
        if (Node.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = 1f;
        if (cardTxt != null)
        {
            cardTxt.Node.Scale = Vector2.One;
            cardTxt.FontSize = BaseFontSize;
        }
    }

    public void OnDespawn()
    {
    }

    protected override void OnDestroy()
    {
        Engine.Current?.Tweens.KillTarget(this);
        cardTxt?.Node.KillTweens();
    }
}

/// <summary>One expression row: slides in from below and out upward, fading every text it holds. Pooled with its cards.</summary>
public sealed class Equation : Component, IPoolable
{
    public const float MoveSeconds = 0.5f;
    public const float Travel = 100f;

    public EquationSide equationSide;
    public Node? selfRect;
    public List<Label> allTxts = [];

    public void AddText(Label text) => allTxts.Add(text);

    public void Appear()
    {
        var rect = selfRect ?? Node;
        rect.KillTweens();
        rect.Position = new Vector2(rect.Position.X, -Travel);
        rect.TweenPositionY(0f, MoveSeconds);
        FadeTexts(0f, 1f);
    }

    /// <summary>Leaves upward; the row and its cards go back to the pool when it is out.</summary>
    public void DisAppear()
    {
        var rect = selfRect ?? Node;
        rect.KillTweens();
        rect.TweenPositionY(Travel, MoveSeconds).OnComplete(putAway ??= PutAway);
        FadeTexts(1f, 0f);
        if (rect.GetComponent<CanvasGroup>() is { } group)
        {
            // The row is pooled and leaves every duel: its fade's getter and setter are kept with it.
            fading = group;
            alphaOf ??= () => fading?.Alpha ?? 0f;
            setAlpha ??= a =>
            {
                if (fading != null)
                    fading.Alpha = a;
            };
            Engine.Tweens.To(alphaOf, setAlpha, 0f, MoveSeconds).SetTarget(this);
        }
    }

    private CanvasGroup? fading;
    private Func<float>? alphaOf;
    private Action<float>? setAlpha;

    private void FadeTexts(float from, float to)
    {
        // Each text keeps its own colour: a hidden number's mark is white, its row's symbols are not.
        foreach (var text in allTxts)
        {
            if (text.IsDestroyed || text.Node.IsDestroyed)
                continue;
            text.Color = text.Color.WithAlpha(from);
            text.TweenAlpha(to, MoveSeconds);
        }
    }

    private Action? putAway;

    private void PutAway()
    {
        var rect = selfRect ?? Node;
        if (!rect.IsDestroyed)
            Engine.Pool.Despawn(rect);
    }

    public void OnSpawn()
    {
        allTxts.Clear();
        if (Node.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = 1f;
    }

    public void OnDespawn() => allTxts.Clear();

    protected override void OnDestroy() => Engine.Current?.Tweens.KillTarget(this);
}

/// <summary>"This side is bigger": one of the two answer buttons.</summary>
public sealed class AnswerBtnScript : Component
{
    public const string NotPassedLine = "Tutorial is not passed";

    public int index;
    public Button? SelfButton;
    public Image? SelfImg;
    public Node? HightLightObject;
    public Node? tutObject;
    public bool checkTut;

    /// <summary>The controller this button answers to; the live one when unset.</summary>
    public MathModeController? Controller;

    private MathModeController? Owner => Controller ?? MathModeController.Instance;

    protected override void Start()
    {
        if (SelfImg != null)
            SelfImg.Color = Color.White;
        // The pointing hand is the controller's: this may first start when the tutorial has just shown it.
        HightLightObject?.SetActive(false);
        if (SelfButton != null)
        {
            SelfButton.OnClick += Press;
            rest = SelfButton.Node.Position;
        }
    }

    private Vector2 rest;

    public void SetButtonInfor(int btnIndex) => index = btnIndex;

    public void OnSelect()
    {
        HightLightObject?.SetActive(true);
        SetLook(1.06f, 1f);
    }

    public void OnDeselect() => OnDeselect(false);

    /// <summary>Not chosen; <paramref name="other"/> when the other side was, which dims this one.</summary>
    public void OnDeselect(bool other)
    {
        HightLightObject?.SetActive(false);
        SetLook(other ? 0.94f : 1f, other ? 0.55f : 1f);
    }

    private void SetLook(float scale, float alpha)
    {
        if (SelfImg != null)
            SelfImg.Color = Color.White;
        if (SelfButton == null)
            return;
        SelfButton.Node.Scale = new Vector2(scale, scale);
        var group = SelfButton.Node.GetComponent<CanvasGroup>() ?? SelfButton.Node.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
    }

    public void SetInteractble(bool interactable)
    {
        if (SelfButton != null)
            SelfButton.Interactable = interactable;
    }

    public void Press()
    {
        var owner = Owner;
        if (owner == null)
            return;
        SoundManager.Instance?.PlayButtonSound();
        if (!owner.isTutorialShowed)
        {
            // The tutorial accepts only the answer its hand points at.
            if (index != owner.TutorialAnswer)
            {
                Log.Info(NotPassedLine);
                TutorialRefusal.Shake(SelfButton?.Node, rest, owner.handTutAnswer);
                return;
            }

            if (checkTut)
                return;
            owner.SetUpTutorial(2);
            tutObject?.SetActive(false);
            checkTut = true;
        }

        owner.SelectAnswer(index);
    }
}

/// <summary>A bet button of a fixed price: each press adds its price to the stake.</summary>
public sealed class BetButton : Component
{
    public int index;
    public int betPrice;
    public int betTime;
    public Label? betPriceTxt;
    public Label? betTimeTxt;
    public Button? selfButton;
    public Image? selfImg;
    public string ableToBetSprite = "";
    public string unableToBetSprite = "";
    public Node? coinParticle;
    public Node? betTimeGroup;
    public Node? tutGroup;
    public bool checkTut;

    public MathModeController? Controller;

    private Vector2 rest;
    private Action? hideParticle;

    private MathModeController? Owner => Controller ?? MathModeController.Instance;

    protected override void Start()
    {
        hideParticle = () => coinParticle?.SetActive(false);
        if (selfButton != null)
        {
            selfButton.OnClick += Press;
            rest = selfButton.Node.Position;
        }

        tutGroup?.SetActive(Owner is { isTutorialShowed: false } && index == 0);
    }

    public void SetDefaultInfo(int id, int price, string priceStr, string time)
    {
        index = id;
        betPrice = price;
        if (betPriceTxt != null)
            betPriceTxt.Text = priceStr;
        if (betTimeTxt != null)
            betTimeTxt.Text = time;
        CheckBetAbility();
    }

    /// <summary>Pressable only while the stake can grow by this price without passing the balance.</summary>
    public void CheckBetAbility()
    {
        var owner = Owner;
        var can = owner != null && owner.CanStake(betPrice);
        if (selfImg != null)
            selfImg.Sprite = can ? ableToBetSprite : unableToBetSprite;
        if (selfButton != null)
            selfButton.Interactable = can;
        betTimeGroup?.SetActive(can || betTime > 0);
    }

    public void ResetBet()
    {
        betTime = 0;
        if (betTimeTxt != null)
            betTimeTxt.Text = "x0";
    }

    public void Press()
    {
        var owner = Owner;
        if (owner == null || !owner.CanStake(betPrice))
            return;
        if (!owner.isTutorialShowed)
        {
            if (index != 0)
            {
                Log.Info(AnswerBtnScript.NotPassedLine);
                TutorialRefusal.Shake(selfButton?.Node, rest, owner.tutStep > 0 ? owner.handTutPlayBtn : owner.betButtons[0].tutGroup);
                return;
            }

            if (checkTut)
            {
                TutorialRefusal.Shake(selfButton?.Node, rest, owner.handTutPlayBtn);
                return;
            }
            owner.SetUpTutorial(0);
            tutGroup?.SetActive(false);
            checkTut = true;
        }

        betTime++;
        PathBus.ShowDec(betTimeTxt, betTime, "x");
        if (coinParticle != null)
        {
            coinParticle.KillTweens();
            coinParticle.SetActive(true);
            coinParticle.Scale = new Vector2(0.4f, 0.4f);
            coinParticle.TweenScale(1.3f, 0.35f).SetEase(Ease.OutBack).OnComplete(hideParticle);
        }

        SoundManager.Instance?.PlayEffect(SoundManager.Instance.BonusPoint);
        owner.UserBet(betPrice);
    }

    protected override void OnDestroy() => Engine.Current?.Tweens.KillTarget(this);
}

/// <summary>A press the tutorial does not take: the button shakes its head and the hand nods at the one to press.</summary>
public static class TutorialRefusal
{
    public const float Seconds = 0.35f;
    private const string Id = "TutorialRefusal";

    public static void Shake(Node? button, Vector2 rest, Node? hand)
    {
        Engine.Current?.Tweens.Kill(Id);
        if (button != null)
        {
            button.Position = rest;
            button.TweenPunchPosition(new Vector2(12f, 0f), Seconds, 8).SetId(Id);
        }

        if (hand is { ActiveInHierarchy: true })
        {
            hand.Scale = Vector2.One;
            hand.TweenPunchScale(new Vector2(0.25f, 0.25f), Seconds, 6).SetId(Id);
        }

        SoundManager.Instance?.PlayEffect(SoundManager.Instance.MinusPoint);
    }
}
