namespace Spirehold.Platform;

/// <summary>
/// A tween kept past the frame it was made in. Tween objects are reused once killed; the handle
/// remembers which use it was taken from, so once the object plays another tween the handle is inert:
/// it reads as inactive and its calls do nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? tween;
    private readonly int generation;

    public TweenHandle(Tween? tween)
    {
        this.tween = tween;
        generation = tween?.Generation ?? 0;
    }

    /// <summary>The tween, while the object still plays the one this handle was taken from.</summary>
    private Tween? Live => tween != null && tween.Generation == generation ? tween : null;

    public bool IsActive => Live?.IsActive ?? false;

    public bool IsPlaying => Live?.IsPlaying ?? false;

    public void Kill(bool complete = false) => Live?.Kill(complete);

    public void Complete() => Live?.Complete();

    public void Pause() => Live?.Pause();

    public void Play() => Live?.Play();

    public static implicit operator TweenHandle(Tween? tween) => new(tween);
}
