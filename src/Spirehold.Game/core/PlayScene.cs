using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Builds "PlayScene": the tower-mode level and everything over it.</summary>
public static class PlayScene
{
    public static void Build(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        var root = scene.Root;

        // The tower row and its backdrop live under "Field".
        root.CreateChild("Field", size: Engine.VirtualScreen);

        var blocker = root.CreateChild("BlockInteractGO", size: Engine.VirtualScreen);
        blocker.OverrideSorting = true;
        blocker.SortingOrder = 50;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);

        var fault = ContentFaultPanel.Create(root);

        var managerNode = root.CreateChild("GameManager");
        var manager = managerNode.AddComponent<GameManager>();
        manager.BlockInteractGO = blocker;
        manager.OnLevelLoadFailed += fault.Show;
    }
}
