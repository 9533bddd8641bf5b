using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// One card of the skin shop: the portrait on a tinted card, and under a locked card the unlock
/// button with its coin or ad badge. Tapping the card selects an owned skin or previews a locked one.
/// </summary>
public sealed class ShopSkinButton : Component
{
    public const string PoolKey = "ShopSkinButton";

    /// <summary>The worn card wears its own glowing sprite; the tint only warms it a touch.</summary>
    public static readonly Color SelectedTint = new(1f, 0.99f, 0.94f);
    public static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f);

    /// <summary>Price size that fits four digits on the narrowest card.</summary>
    public const float PriceFontSize = 27f;

    public Button? selfButton;
    public Button? purchaseButton;
    public Image? selfImage;
    public Image? avatarImg;
    public Image? unlockTypeImage;
    public string unlockCoinSpr = UiSprites.IconCoin;
    public string unlockAdsSpr = UiSprites.IconVideo;
    public Label? valueTxt;
    public Node? buttonPurchase;
    public SkinUnlockType unlockType;
    public string adsSourceSpr = UiSprites.Button("purple");
    public string adsPressedSpr = UiSprites.ButtonPressed("purple");
    public string coinSourceSpr = UiSprites.Button("green");
    public string coinPressedSpr = UiSprites.ButtonPressed("green");
    public string notEnougeSourceSpr = UiSprites.Button("grey");
    public string notEnougePressedSpr = UiSprites.ButtonPressed("grey");

    /// <summary>The name under the portrait and the tick of the worn skin.</summary>
    public Label? nameTxt;
    public Node? wornMark;

    /// <summary>A soft gold glow behind the worn card's portrait.</summary>
    public Node? wornGlow;

    /// <summary>The violet ring of the card whose skin the preview hero shows while it is not the worn one.</summary>
    public Node? previewFrame;

    /// <summary>A previewed locked card lifts from its dim grey, so the grid shows which skin is tried on.</summary>
    public static readonly Color PreviewedLockedTint = new(0.82f, 0.8f, 0.88f);

    public bool IsPreviewed { get; private set; }

    public int Index { get; private set; } = -1;

    public bool IsUnlocked { get; private set; }

    private PressedSprite? purchaseLook;
    private bool purchaseWired;

    /// <summary>The look the purchase button shows now (for checks and tests).</summary>
    public string PurchaseSprite => purchaseLook?.Source ?? "";

    /// <summary>First set-up: the card's look and its purchase button, wired once.</summary>
    public void InitButtonSkinStage(int index, bool isUnlocked, string skinSpr, SkinUnlockType skinUnlockType, int price, Vector2 avatarSize)
    {
        SetButtonData(index, isUnlocked, skinSpr, skinUnlockType, price, avatarSize);
        if (purchaseButton != null && !purchaseWired)
        {
            purchaseWired = true;
            purchaseButton.OnClick += () => PurchaseSkin(Index, price, () => ShopSript.Instance?.OnSkinChanged());
            purchaseButton.OnClickWhileLocked += CannotAfford;
        }
    }

    private Vector2 purchaseRest;

    /// <summary>A price the balance cannot pay, tapped: the button shakes with a low sound and the price and the balance flash red, instead of nothing happening.</summary>
    public void CannotAfford()
    {
        if (IsUnlocked || unlockType != SkinUnlockType.Coin || buttonPurchase == null || purchaseButton == null || purchaseButton.Interactable)
            return;
        SoundManager.Instance?.PlayChangeDamage(false);
        var node = buttonPurchase;
        var rest = purchaseRest;
        node.KillTweens();
        node.Position = rest;
        node.TweenPunchPosition(new Vector2(12f, 0f), 0.35f, 8).OnComplete(() => node.Position = rest);
        FlashRed(valueTxt, EntryPopup_ChallengeLevel.ShortColor, UiPalette.TextLight);
        FlashRed(HomeScript.instance?.CurrentCoinText, EntryPopup_ChallengeLevel.ShortColorOnDark, UiPalette.TextLight);
    }

    private static void FlashRed(Label? label, Color warn, Color rest)
    {
        if (label == null || label.IsDestroyed)
            return;
        label.KillTweens();
        label.Color = warn;
        label.TweenColor(rest, 0.8f).SetEase(Ease.InQuad).OnComplete(() => label.Color = rest);
    }

    /// <summary>Refreshes the card for its skin's state and the balance now.</summary>
    public void SetButtonData(int index, bool isUnlocked, string skinSpr, SkinUnlockType skinUnlockType, int price, Vector2 avatarSize)
    {
        Index = index;
        IsUnlocked = isUnlocked;
        var data = GameDataManager.Instance;
        var selected = isUnlocked && data != null && data.CurrentSkinIndex == index;
        if (selfImage != null)
        {
            selfImage.Sprite = selected && Engine.Sprites.Contains(ShopArt.SelectedCard) ? ShopArt.SelectedCard : UiSprites.Card;
            selfImage.Color = selected ? SelectedTint : isUnlocked ? Color.White : LockedTint;
        }

        wornMark?.SetActive(selected);
        wornGlow?.SetActive(selected);
        if (avatarImg != null)
        {
            avatarImg.Sprite = skinSpr;
            avatarImg.Color = isUnlocked ? Color.White : LockedTint;
            avatarImg.RaycastTarget = true;
            var side = isUnlocked ? MathF.Min(avatarSize.X * 0.74f, avatarSize.Y * 0.6f) : MathF.Min(avatarSize.X * 0.62f, avatarSize.Y * 0.5f);
            avatarImg.Node.Size = new Vector2(side, side);
            avatarImg.Node.Position = new Vector2(0f, (avatarSize.Y / 2f) - (side / 2f) - (avatarSize.Y * 0.05f));
            if (wornGlow != null)
            {
                wornGlow.Size = new Vector2(side * 1.35f, side * 1.35f);
                wornGlow.Position = avatarImg.Node.Position;
            }
        }

        if (nameTxt != null)
        {
            nameTxt.Node.Size = new Vector2(avatarSize.X * 0.9f, avatarSize.Y * 0.12f);
            nameTxt.Node.Position = new Vector2(0f, (-avatarSize.Y * 0.5f) + (avatarSize.Y * (isUnlocked ? 0.16f : 0.38f)));
        }

        buttonPurchase?.SetActive(!isUnlocked);
        if (previewFrame != null)
            previewFrame.Size = avatarSize + new Vector2(10f, 10f);
        unlockType = skinUnlockType;
        if (!isUnlocked)
        {
            var affordable = skinUnlockType == SkinUnlockType.Ads || (data != null && data.CurrentCoin >= price);
            if (valueTxt != null)
                valueTxt.Text = skinUnlockType == SkinUnlockType.Ads ? "Free" : NumberText.Format(price);
            if (unlockTypeImage != null)
            {
                unlockTypeImage.Sprite = skinUnlockType == SkinUnlockType.Ads ? unlockAdsSpr : unlockCoinSpr;
                var native = Engine.Sprites.Get(unlockTypeImage.Sprite)?.Size ?? new Vector2(96f, 96f);
                unlockTypeImage.Node.Size = native / 2f;
            }

            if (purchaseLook != null)
            {
                (purchaseLook.Source, purchaseLook.Pressed) = (skinUnlockType, affordable) switch
                {
                    (SkinUnlockType.Ads, _) => (adsSourceSpr, adsPressedSpr),
                    (_, true) => (coinSourceSpr, coinPressedSpr),
                    _ => (notEnougeSourceSpr, notEnougePressedSpr),
                };
            }

            if (purchaseButton != null)
                purchaseButton.Interactable = affordable;
            if (buttonPurchase != null)
            {
                var w = avatarSize.X * 0.86f;
                buttonPurchase.Size = new Vector2(w, MathF.Min(64f, avatarSize.Y * 0.27f));
                buttonPurchase.KillTweens();
                buttonPurchase.Position = new Vector2(0f, (-avatarSize.Y / 2f) + (buttonPurchase.Size.Y / 2f) + 6f);
                purchaseRest = buttonPurchase.Position;
                if (purchaseLook?.Face is { } face)
                    face.Size = buttonPurchase.Size;
                if (unlockTypeImage != null)
                    unlockTypeImage.Node.Position = new Vector2((-w / 2f) + 34f, 0f);
                if (valueTxt != null)
                {
                    // From the badge's edge to the button's rim, one size for every price so the cards match.
                    valueTxt.Node.Position = new Vector2(28f, 0f);
                    valueTxt.Node.Size = new Vector2(w - 72f, buttonPurchase.Size.Y * 0.7f);
                    valueTxt.FontSize = PriceFontSize;
                }
            }
        }

        if (selfButton != null)
        {
            selfButton.Interactable = true;
            selfButton.RemoveAllListeners();
            var unlocked = isUnlocked;
            var i = index;
            selfButton.OnClick += () => OnSelectAndPreviewSkin(unlocked, i);
        }
    }

    /// <summary>Marks the card as the one on the preview hero (or not); the ring pops in.</summary>
    public void ShowPreviewed(bool on)
    {
        var was = IsPreviewed;
        IsPreviewed = on;
        if (!IsUnlocked)
        {
            if (selfImage != null)
                selfImage.Color = on ? PreviewedLockedTint : LockedTint;
            if (avatarImg != null)
                avatarImg.Color = on ? Color.White : LockedTint;
        }

        if (previewFrame == null)
            return;
        previewFrame.KillTweens();
        previewFrame.SetActive(on);
        if (on && !was)
        {
            previewFrame.Scale = new Vector2(1.08f, 1.08f);
            previewFrame.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
        else
        {
            previewFrame.Scale = Vector2.One;
        }
    }

    /// <summary>An owned skin is worn at once; a locked one is only shown on the preview hero.</summary>
    public void OnSelectAndPreviewSkin(bool unlockStage, int skinIndex)
    {
        SoundManager.Instance?.PlayButtonSound();
        var shop = ShopSript.Instance;
        if (unlockStage)
        {
            GameDataManager.Instance?.SelectSkin(skinIndex);
            shop?.OnSkinChanged();
        }
        else
        {
            shop?.OnPreviewSkin(skinIndex);
        }
    }

    /// <summary>Unlocks the skin by coins or by a rewarded ad, then wears it.</summary>
    public void PurchaseSkin(int skinIndex, int skinPrice, Action? actionOnPurchaseSuccess)
    {
        var data = GameDataManager.Instance;
        if (data == null)
            return;
        if (unlockType == SkinUnlockType.Ads)
        {
            AdManager.ShowRewardAds(() =>
            {
                var d = GameDataManager.Instance;
                if (d == null)
                    return;
                Wear(d, skinIndex, null);
                SoundManager.Instance?.PlayBuyCoinSound();
                actionOnPurchaseSuccess?.Invoke();
            }, null, "UnlockSkin");
            return;
        }

        if (skinPrice < 0 || data.CurrentCoin < skinPrice)
            return;
        var from = data.CurrentCoin;
        var to = from - skinPrice;
        Engine.Tweens.Float(from, to, ShopSript.CoinCountSeconds, v => HomeScript.instance?.SetCoinText((int)v))
            .SetTarget(HomeScript.instance != null ? HomeScript.instance : this);
        Wear(data, skinIndex, skinPrice);
        SoundManager.Instance?.PlayBuyCoinSound();
        actionOnPurchaseSuccess?.Invoke();
    }

    /// <summary>
    /// Pays, unlocks and wears the skin in one write: a game killed midway must not keep the coins
    /// spent on a skin it never unlocked.
    /// </summary>
    private static void Wear(GameDataManager data, int skinIndex, int? price)
    {
        var store = Engine.Store;
        store.BeginBatch();
        try
        {
            if (price is int coins)
                data.SpendCoin(coins, skinIndex);
            data.UnlockSkin(skinIndex);
            data.SelectSkin(skinIndex);
        }
        finally
        {
            store.EndBatch();
        }
    }

    /// <summary>Builds the card's nodes; the pool copies it for each skin.</summary>
    public static Node CreateTemplate()
    {
        var size = new Vector2(200f, 220f);
        var root = new Node("ShopSkinButton") { Size = size };
        var card = root.AddComponent<Image>();
        card.Sprite = UiSprites.Card;
        card.Type = ImageType.Sliced;
        var self = root.AddComponent<Button>();
        self.PressScale = 0.96f;
        var b = root.AddComponent<ShopSkinButton>();
        b.selfImage = card;
        b.selfButton = self;

        // Made before the portrait so it glows behind it.
        var glow = root.CreateChild("WornGlow", new Vector2(0f, 30f), new Vector2(180f, 180f)).AddComponent<Image>();
        glow.Sprite = UiSprites.Glow;
        glow.Color = Color.FromHex("#FFE45C").WithAlpha(0.85f);
        glow.RaycastTarget = false;
        glow.Node.SetActive(false);
        b.wornGlow = glow.Node;

        var avatar = root.CreateChild("Avatar", new Vector2(0f, 30f), new Vector2(140f, 140f)).AddComponent<Image>();
        avatar.PreserveAspect = true;
        b.avatarImg = avatar;

        var name = UiKit.Text(root, "", new Vector2(0f, -60f), new Vector2(180f, 30f), 24f, UiPalette.TextDark, name: "Name");
        b.nameTxt = name;

        var mark = root.CreateChild("Worn", new Vector2(0f, 0f), new Vector2(56f, 56f));
        mark.Anchor = new Vector2(1f, 1f);
        mark.Position = new Vector2(-24f, -24f);
        mark.AddComponent<Image>().Sprite = UiSprites.IconCheck;
        mark.GetComponent<Image>()!.RaycastTarget = false;
        mark.SetActive(false);
        b.wornMark = mark;

        var purchase = root.CreateChild("ButtonPurchase", new Vector2(0f, -76f), new Vector2(172f, 60f));
        var look = purchase.AddComponent<Image>();
        look.Type = ImageType.Sliced;
        look.Sprite = b.coinSourceSpr;
        var buy = purchase.AddComponent<Button>();
        var face = purchase.CreateChild("Face", new Vector2(0f, 3f), new Vector2(172f, 60f));
        var badge = face.CreateChild("Badge", new Vector2(-46f, 0f), new Vector2(48f, 48f)).AddComponent<Image>();
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        var value = UiKit.Title(face, "", new Vector2(18f, 0f), new Vector2(100f, 40f), 30f);
        value.Node.Name = "Value";
        var pressed = purchase.AddComponent<PressedSprite>();
        pressed.Face = face;
        b.purchaseButton = buy;
        b.buttonPurchase = purchase;
        b.unlockTypeImage = badge;
        b.valueTxt = value;
        b.purchaseLook = pressed;
        // Last, so the ring lies over the card's edge and its button.
        var frame = root.CreateChild("PreviewFrame", Vector2.Zero, size + new Vector2(10f, 10f));
        var ring = frame.AddComponent<Image>();
        ring.Sprite = ShopArt.PreviewFrame;
        ring.Type = ImageType.Sliced;
        ring.RaycastTarget = false;
        frame.SetActive(false);
        b.previewFrame = frame;
        return root;
    }
}

/// <summary>Shows one sprite at rest and another while the button on the same node is held; the face sinks with it.</summary>
public sealed class PressedSprite : Component
{
    public string Source = "";
    public string Pressed = "";
    public Node? Face;
    public float FaceRestY = 3f;

    protected override void LateUpdate(float deltaTime)
    {
        var image = Node.GetComponent<Image>();
        var button = Node.GetComponent<Button>();
        if (image == null)
            return;
        var down = button is { IsPressed: true };
        image.Sprite = down && Pressed.Length > 0 ? Pressed : Source;
        if (Face != null)
            Face.Position = new Vector2(0f, down ? FaceRestY - (Node.Size.Y * 0.1f) : FaceRestY);
    }
}
