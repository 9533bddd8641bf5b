/*
 * Steps through frameObjects on a repeating call that Start begins and OnDestroy cancels, with
 * count holding the index of the frame to show next.
 */
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>An animated label made of frames: every 0.25 s the next one shows and the others hide.</summary>
public sealed class LoadingTextAnim : Component
{
    public const float FrameSeconds = 0.25f;

    public Node[] frameObjects = [];
    public int count;

    private ScheduledCall? repeat;

    protected override void Start()
    {
        ShowNext();
        repeat = InvokeRepeating(ShowNext, FrameSeconds, FrameSeconds);
    }

    protected override void OnDestroy() => repeat?.Cancel();

    private void ShowNext()
    {
        if (frameObjects.Length == 0)
            return;
        // count is public, so a value outside the array restarts at 0 before it is used as an
        // index.
        if (count >= frameObjects.Length || count < 0)
            count = 0;
        for (var i = 0; i < frameObjects.Length; i++)
            frameObjects[i].SetActive(i == count);
        count = (count + 1) % frameObjects.Length;
    }
}
