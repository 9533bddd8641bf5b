/*
 * Drives two callback-based platform calls from one coroutine, where each callback stores its
 * result in captured locals and raises a flag that the coroutine waits on before it moves to the
 * next step.
 */
using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Runs the platform's in-app review flow: request a review token, then launch the flow with it.</summary>
public sealed class InAppReviewClient : Component
{
    public IInAppReviewService? reviewManager;
    public ReviewToken? playReviewInfo;

    /// <summary>Whether a flow is running.</summary>
    public bool IsRunning { get; private set; }

    public void StartRequestReview()
    {
        if (IsRunning)
            return;
        StartRoutine(RequestReview());
    }

    private IEnumerator RequestReview()
    {
        reviewManager = Engine.Services.Get<IInAppReviewService>();
        if (reviewManager == null)
        {
            Log.Warning("In-app review: no review service on this platform; nothing to show.");
            yield break;
        }

        // Raised only once a service is found, then lowered on both the failed-request and the
        // finished path, so StartRequestReview can run again.
        IsRunning = true;
        var requested = false;
        ReviewToken? token = null;
        string? error = null;
        reviewManager.RequestReviewFlow((t, e) =>
        {
            token = t;
            error = e;
            requested = true;
        });
        // Waiting on a flag also covers a callback that fires before this line is reached.
        yield return new WaitUntil(() => requested);
        // A missing token counts as a failure even without an error, since the launch needs one.
        if (error != null || token == null)
        {
            Log.Warning("In-app review: the request failed (" + (error ?? "no token") + ").");
            IsRunning = false;
            yield break;
        }

        playReviewInfo = token;
        var launched = false;
        string? launchError = null;
        reviewManager.LaunchReviewFlow(token, e =>
        {
            launchError = e;
            launched = true;
        });
        yield return new WaitUntil(() => launched);
        if (launchError != null)
            Log.Warning("In-app review: the flow failed (" + launchError + ").");
        playReviewInfo = null;
        IsRunning = false;
    }
}
