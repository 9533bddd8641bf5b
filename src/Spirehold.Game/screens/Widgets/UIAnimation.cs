using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Opens and closes a popup by scaling its main part from nothing to full size and back. The caller
/// shows the popup's object before <see cref="ShowPopUp"/>; <see cref="HidePopUp"/> hides it at the end.
/// </summary>
public sealed class UIAnimation : Component
{
    /// <summary>The part that scales; the object's first child when left unset.</summary>
    public Node? MainPopup;

    public float TimeAnimation = 0.25f;

    public Ease ShowEase = Ease.Linear;

    public Ease HideEase = Ease.Linear;

    /// <summary>Runs on real time, so a popup still opens while the game's time is stopped.</summary>
    public bool UnscaledTime;

    /// <summary>Whether the popup is shown and not on its way out.</summary>
    public bool IsOpen { get; private set; }

    protected override void Start() => ResolveMainPopup();

    public void ShowPopUp(Action? actionOnStart = null, Action? actionOnDone = null)
    {
        actionOnStart?.Invoke();
        Node.WorldPosition = Vector2.Zero;
        var popup = ResolveMainPopup();
        IsOpen = true;
        if (popup == null)
        {
            actionOnDone?.Invoke();
            return;
        }

        popup.KillTweens();
        popup.Scale = Vector2.Zero;
        popup.TweenScale(1f, TimeAnimation).SetEase(ShowEase).SetUpdate(UnscaledTime).OnComplete(actionOnDone);
    }

    public void HidePopUp(Action? actionOnStart = null, Action? actionOnDone = null)
    {
        actionOnStart?.Invoke();
        var popup = ResolveMainPopup();
        IsOpen = false;
        if (popup == null)
        {
            Node.SetActive(false);
            actionOnDone?.Invoke();
            return;
        }

        popup.KillTweens();
        popup.TweenScale(0f, TimeAnimation).SetEase(HideEase).SetUpdate(UnscaledTime).OnComplete(() =>
        {
            Node.SetActive(false);
            actionOnDone?.Invoke();
        });
    }

    private Node? ResolveMainPopup()
    {
        if (MainPopup == null && Node.Children.Count > 0)
            MainPopup = Node.Children[0];
        return MainPopup;
    }
}
