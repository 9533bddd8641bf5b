using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>One tower level in the level list: passed, the highest reached, or locked.</summary>
public sealed class LevelButton : Component
{
    public const string PoolKey = "LevelButton";

    public int index;
    public int rowIndex;
    public Button? SelfButton;
    public Label? SelfText;
    public Image? SelfImg;

    /// <summary>The padlock on a locked level's corner, clear of the number.</summary>
    public Node? LockBadge;
    public string PassedLevelSprite = HomeArt.LevelPassed;
    public string MaxLevelSprite = HomeArt.LevelCurrent;
    public string LockedLevelSprite = HomeArt.LevelLocked;
    public Color greenColor = Color.FromHex("#2FA82A");
    public Color orangeColor = Color.FromHex("#F07800");
    public Color grayColor = Color.FromHex("#8E8AA3");

    /// <summary>Shows level <paramref name="levelIndex"/> against the highest level reached, and wires its click.</summary>
    public void SetLevelButtonInfor(int levelIndex, int row)
    {
        index = levelIndex;
        rowIndex = row;
        var max = GameDataManager.Instance?.MaxLevel ?? 1;
        if (SelfText != null)
            SelfText.Text = levelIndex.ToString(CultureInfo.InvariantCulture);
        var (sprite, colour, scale) = levelIndex == max ? (MaxLevelSprite, orangeColor, 1.2f)
            : levelIndex < max ? (PassedLevelSprite, greenColor, 1f)
            : (LockedLevelSprite, grayColor, 1f);
        if (SelfImg != null)
            SelfImg.Sprite = sprite;
        if (SelfText != null)
            SelfText.Color = colour;
        // A refused tap's wobble still running must not carry its scale into the new showing.
        Node.KillTweens(complete: true);
        LockBadge?.KillTweens(complete: true);
        Node.Scale = new Vector2(scale, scale);
        LockBadge?.SetActive(levelIndex > max);
        if (SelfButton != null)
        {
            SelfButton.RemoveAllListeners();
            SelfButton.OnClick += OnClick;
        }
    }

    private void OnClick()
    {
        SoundManager.Instance?.PlayButtonSound();
        var data = GameDataManager.Instance;
        if (data == null)
            return;
        if (index > data.MaxLevel)
        {
            Log.Info("level not unlock yet");
            Refuse();
            return;
        }

        // Every reachable level starts itself, the highest reached one included.
        data.SetLevel(index);
        if (HomeScript.instance is { } home && Singleton.IsLive(home))
            home.PlayGame();
        else
            Engine.Scenes.LoadAsync(GameConfig.PLAY_SCENE);
    }

    /// <summary>A locked level answers the tap: the button gives and the padlock rattles, then both rest as they were.</summary>
    private void Refuse()
    {
        Node.KillTweens(complete: true);
        Node.TweenPunchScale(new Vector2(-0.08f, -0.08f), 0.3f, 4, 0.5f);
        if (LockBadge == null)
            return;
        LockBadge.KillTweens(complete: true);
        LockBadge.TweenPunchPosition(new Vector2(7f, 0f), 0.4f, 8, 0.6f);
    }

    public static Node CreateTemplate()
    {
        var root = new Node("LevelButton") { Size = new Vector2(130f, 130f) };
        var img = root.AddComponent<Image>();
        img.Sprite = HomeArt.LevelLocked;
        var b = root.AddComponent<LevelButton>();
        b.SelfImg = img;
        b.SelfButton = root.AddComponent<Button>();
        // The number keeps below the badge's corner; a long one shrinks to its width.
        var label = UiKit.Text(root, "", new Vector2(0f, 2f), new Vector2(100f, 56f), 52f, Color.White, 2.5f, name: "Number");
        b.SelfText = label;
        var badge = UiKit.Sprite(root, HomeArt.LevelLock, new Vector2(50f, 52f), new Vector2(42f, 42f), name: "Lock");
        badge.RaycastTarget = false;
        b.LockBadge = badge.Node;
        return root;
    }
}
