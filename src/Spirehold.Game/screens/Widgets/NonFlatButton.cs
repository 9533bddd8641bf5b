using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Gives a button a face that sinks while it is held. The face only sinks for an interactable
/// button, and always comes back up on release.
/// </summary>
public sealed class NonFlatButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The button face that moves.</summary>
    public Node? MoveGroupRectTrans;

    public Vector2 PressedPos;

    public Vector2 NonPressedPos;

    public Button? SelfButton;

    private bool sunk;

    protected override void OnEnable()
    {
        SelfButton ??= Node.GetComponent<Button>();
        sunk = false;
        Place(NonPressedPos);
    }

    public void OnPointerDown(PointerEvent e)
    {
        // The pointer reaches one handler per node: pass the press on to the button itself.
        var forward = SelfButton != null && !ReferenceEquals(SelfButton, this) && !SelfButton.IsPressed;
        if (forward)
            SelfButton!.OnPointerDown(e);
        if (SelfButton != null && SelfButton.Interactable)
        {
            sunk = true;
            Place(PressedPos);
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (SelfButton is { IsPressed: true })
            SelfButton.OnPointerUp(e);
        sunk = false;
        Place(NonPressedPos);
    }

    public void OnPointerExit(PointerEvent e)
    {
    }

    /// <summary>Follows the button when the press reached the button before this component.</summary>
    protected override void LateUpdate(float deltaTime)
    {
        if (SelfButton == null || sunk == SelfButton.IsPressed)
            return;
        sunk = SelfButton.IsPressed;
        Place(sunk ? PressedPos : NonPressedPos);
    }

    private void Place(Vector2 position)
    {
        if (MoveGroupRectTrans != null)
            MoveGroupRectTrans.Position = position;
    }
}
