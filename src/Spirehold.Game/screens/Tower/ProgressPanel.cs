using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The win panel's strip of the ten levels of the current group, the one to play next pulsing.</summary>
public sealed class ProgressPanel : Component
{
    public List<ProgressElement> ProgressElements = [];

    /// <summary>Levels in a group, and so elements in the strip.</summary>
    public const int GroupSize = 10;

    /// <summary>The group of ten that a level belongs to, wrapping after <paramref name="groupCount"/> groups.</summary>
    public static int GroupOf(int level, int groupCount)
    {
        var groups = Math.Max(1, groupCount);
        var g = ((level - 1) / GroupSize) % groups;
        return g < 0 ? g + groups : g;
    }

    /// <summary>Place of a level within its group, 1 to 10.</summary>
    public static int PlaceInGroup(int level)
    {
        var p = (level - 1) % GroupSize;
        return (p < 0 ? p + GroupSize : p) + 1;
    }

    public void RevealProgressPanel()
    {
        var data = GameDataManager.Instance;
        if (data == null)
            return;
        var g = GroupOf(data.CurrentLevel, data.LevelGroupCount);
        var types = data.LevelTargetTypes;
        for (var k = 1; k <= ProgressElements.Count; k++)
        {
            var index = (g * GroupSize) + k - 1;
            var type = types.Count == 0 ? LevelTargetType.KillAllEnemies : types[index % types.Count];
            ProgressElements[k - 1].SetElementDisplay(type, k);
        }
    }
}

/// <summary>One level of the strip: a tower icon (tall for a challenge, a signpost for a mini-game) and a badge.</summary>
public sealed class ProgressElement : Component
{
    public Image? TowerIcon;
    public string LowTowerSprite = TowerScreenArt.ProgressLowTower;
    public string HighTowerSprite = TowerScreenArt.ProgressHighTower;
    public string MiniGameSprite = TowerScreenArt.ProgressMiniGame;
    public Node? BossIconGO;
    public Node? ChestIconGO;
    public Node? ChallengeIcon;
    public Color PassedColor = Color.FromHex("#7CE05A");
    public Color UnlockedColor = Color.FromHex("#8C86A3");
    public Color CurrentColor_Start = Color.White;
    public Color CurrentColor_End = Color.FromHex("#FFD23F");

    /// <summary>How this element was last shown.</summary>
    public ProgressState State { get; private set; }

    public void SetElementDisplay(LevelTargetType levelTargetType, int elementNo)
    {
        var sprite = levelTargetType switch
        {
            LevelTargetType.MiniGame => MiniGameSprite,
            LevelTargetType.Challenge => HighTowerSprite,
            _ => LowTowerSprite,
        };
        BossIconGO?.SetActive(levelTargetType == LevelTargetType.DefeatTheBoss);
        ChestIconGO?.SetActive(levelTargetType == LevelTargetType.LootLevel);
        ChallengeIcon?.SetActive(levelTargetType == LevelTargetType.Challenge);
        if (TowerIcon == null)
            return;
        TowerIcon.Sprite = sprite;
        if (Engine.Sprites.Get(sprite) is { } def)
            TowerIcon.Node.Size = def.Size;

        var p = ProgressPanel.PlaceInGroup(GameDataManager.Instance?.CurrentLevel ?? 1);
        Node.KillTweens();
        TowerIcon.KillTweens();
        Node.Scale = Vector2.One;
        if (elementNo < p)
        {
            State = ProgressState.Passed;
            TowerIcon.Color = PassedColor;
        }
        else if (elementNo == p)
        {
            State = ProgressState.Current;
            TowerIcon.Color = CurrentColor_Start;
            TowerIcon.TweenColor(CurrentColor_End, 0.5f);
            Node.TweenScale(1.25f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        else
        {
            State = ProgressState.Unlocked;
            TowerIcon.Color = UnlockedColor;
        }
    }
}

public enum ProgressState
{
    Unlocked,
    Passed,
    Current,
}
