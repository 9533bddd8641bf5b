using System.Numerics;

namespace Spirehold.Platform;

/// <summary>A clickable control: presses shrink it a little, a release over it clicks.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector2 restScale = Vector2.One;

    public bool Interactable { get; set; } = true;

    /// <summary>Scale factor while held down.</summary>
    public float PressScale { get; set; } = 0.93f;

    public bool IsPressed { get; private set; }

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? OnClick;

    /// <summary>Raised on a click while not interactable (a locked button may still explain itself).</summary>
    public event Action? OnClickWhileLocked;

    public void OnPointerDown(PointerEvent e)
    {
        if (!Interactable)
            return;
        IsPressed = true;
        restScale = Node.Scale;
        Node.Scale = restScale * PressScale;
    }

    public void OnPointerUp(PointerEvent e) => Release();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable)
            OnClick?.Invoke();
        else
            OnClickWhileLocked?.Invoke();
    }

    /// <summary>Clicks in code, as a tap would.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick?.Invoke();
    }

    public void RemoveAllListeners()
    {
        OnClick = null;
        OnClickWhileLocked = null;
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!IsPressed)
            return;
        IsPressed = false;
        Node.Scale = restScale;
    }
}
