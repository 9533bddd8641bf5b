using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A bootstrap loader: loads the path mode's home scene and waits frame by frame until it is in.</summary>
public sealed class Loading : Component
{
    public const string TargetScene = "MainHome";

    public SceneLoad? Operation { get; private set; }

    protected override void Start()
    {
        if (!Engine.Scenes.Has(TargetScene))
        {
            Log.Error($"Loading: the scene \"{TargetScene}\" is not registered.");
            return;
        }

        StartRoutine(LoadScene());
    }

    private IEnumerator LoadScene()
    {
        Operation = Engine.Scenes.LoadAsync(TargetScene);
        while (!Operation.IsDone)
            yield return null;
    }
}
