/*
 * Keeps the level header in step with the battle through two hub events. OnLoadMap writes the
 * title, resets the tower index and has SpawnTower match the number of icons to the level;
 * OnNextTower only advances the index. Both end in SetTowerProgress, which repaints the icons from
 * CurrentTowerIndex. Icons come from the object pool, so RegisterTemplate has to run before the
 * first map loads.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The level header: "LEVEL {0}: {1}" and one tower icon per tower, lit up to the hero's tower.</summary>
public sealed class LevelProgress : Component
{
    /// <summary>Pool key of the header's tower icon.</summary>
    public const string IconPoolKey = "Tower/HeaderIcon";

    public static readonly Vector2 IconSize = new(48f, 56f);

    public Label? LevelText;
    public Dictionary<LevelTargetType, string> LevelTargetTypeText = new()
    {
        [LevelTargetType.SavePrincess] = "SAVE PRINCESS",
        [LevelTargetType.FindTreasure] = "FIND TREASURE",
        [LevelTargetType.KillAllEnemies] = "KILL ALL ENEMY",
        [LevelTargetType.DefeatTheBoss] = "DEFEAT THE BOSS",
        [LevelTargetType.LootLevel] = "REWARD LEVEL",
        [LevelTargetType.MiniGame] = "MINI GAME",
        [LevelTargetType.Challenge] = "CHALLENGE LEVEL",
    };

    public List<Image> TowerIconList = [];
    public string TowerIconTemplate = IconPoolKey;
    public Node? TowerIconContainer;
    public Image? TempTower;
    public string TowerOnSprite = TowerScreenArt.HeaderTowerOn;
    public string TowerOffSprite = TowerScreenArt.HeaderTowerOff;
    public int CurrentTowerIndex;

    private CustomEventManager? hub;

    /// <summary>Teaches the pool the icon template (templates survive pool clears).</summary>
    public static void RegisterTemplate(ObjectPool pool)
    {
        if (pool.HasTemplate(IconPoolKey))
            return;
        pool.RegisterTemplate(IconPoolKey, static () =>
        {
            var node = new Node("TowerIcon") { Size = IconSize };
            var image = node.AddComponent<Image>();
            image.Sprite = TowerScreenArt.HeaderTowerOff;
            image.RaycastTarget = false;
            return node;
        });
    }

    protected override void Awake()
    {
        hub = CustomEventManager.Instance;
        if (hub == null)
            return;
        hub.OnLoadMap += OnLoadMap;
        hub.OnNextTower += OnNextTower;
    }

    protected override void OnDestroy()
    {
        if (hub == null)
            return;
        hub.OnLoadMap -= OnLoadMap;
        hub.OnNextTower -= OnNextTower;
        hub = null;
    }

    public void OnLoadMap(LevelData levelData)
    {
        // A target missing from the table shows its enum name in capitals: without its entry,
        // SavePrincess would read "SAVEPRINCESS".
        var wording = LevelTargetTypeText.TryGetValue(levelData.LevelTarget, out var w) ? w : levelData.LevelTarget.ToString().ToUpperInvariant();
        if (LevelText != null)
            LevelText.Text = "LEVEL " + TowerFlow.Dec(levelData.LevelIndex) + ": " + wording;
        // Back to the first tower before the repaint, or the new level would start with the last
        // one's progress.
        CurrentTowerIndex = 0;
        SpawnTower(levelData.TowerList.Count);
        SetTowerProgress();
    }

    public void OnNextTower()
    {
        CurrentTowerIndex++;
        SetTowerProgress();
    }

    /// <summary>
    /// Changes the row by the difference only: going from 3 icons to 5 spawns two, going from 3 to
    /// 2 returns the last one to the pool.
    /// </summary>
    public void SpawnTower(int totalTower)
    {
        var pool = Engine.Pool;
        var parent = TowerIconContainer ?? Node;
        while (TowerIconList.Count < totalTower)
        {
            var node = pool.Spawn(TowerIconTemplate, parent);
            // A pooled node may come back with the scale of its earlier use.
            node.Scale = Vector2.One;
            var image = node.GetComponent<Image>();
            if (image == null)
            {
                Log.Error($"Header icon template '{TowerIconTemplate}' has no image; the header shows fewer towers.");
                node.Destroy();
                // Without this exit the loop would not end, as the list does not grow when the
                // template has no image.
                break;
            }

            TempTower = image;
            TowerIconList.Add(image);
        }

        // A negative total is treated as 0; otherwise the loop would go on to index an empty list.
        while (TowerIconList.Count > Math.Max(0, totalTower))
        {
            var last = TowerIconList[^1];
            TowerIconList.RemoveAt(TowerIconList.Count - 1);
            pool.Despawn(last.Node);
        }

        // Icons sit in one centred row.
        if (parent.GetComponent<GridLayout>() is { } grid)
        {
            // At least one column, even when the level has no towers.
            grid.Columns = Math.Max(1, TowerIconList.Count);
            grid.Arrange();
        }
    }

    public void SetTowerProgress()
    {
        // The current tower counts as lit: index 1 of 3 lights the first two icons, and an index
        // past the end lights them all.
        for (var i = 0; i < TowerIconList.Count; i++)
            TowerIconList[i].Sprite = i <= CurrentTowerIndex ? TowerOnSprite : TowerOffSprite;
    }
}
