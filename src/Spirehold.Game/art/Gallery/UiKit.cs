using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Builds the game's standard widgets from <see cref="UiSprites"/>: sliced panels, outlined labels,
/// chunky buttons with pressed and disabled looks. Positions are from the parent's anchor point.
/// </summary>
public static class UiKit
{
    /// <summary>A node anchored at the top centre of its parent, placed by its own top edge.</summary>
    public static Node TopChild(Node parent, string name, float y, Vector2 size, float x = 0f)
    {
        var n = parent.CreateChild(name, new Vector2(x, y), size);
        n.Anchor = new Vector2(0.5f, 1f);
        n.Pivot = new Vector2(0.5f, 1f);
        return n;
    }

    public static Image Sprite(Node parent, string sprite, Vector2 position, Vector2 size, bool preserveAspect = true, string? name = null)
    {
        var n = parent.CreateChild(name ?? sprite, position, size);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = preserveAspect;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A nine-sliced panel filling <paramref name="size"/>.</summary>
    public static Image Panel(Node parent, string name, Vector2 position, Vector2 size, string sprite = UiSprites.Panel)
    {
        var n = parent.CreateChild(name, position, size);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>Text in the house style: white with a plum outline and a drop, or plain dark text.</summary>
    public static Label Text(Node parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null,
        float outline = 0f, TextAlign align = TextAlign.Center, bool shadow = false, string? name = null)
    {
        var n = parent.CreateChild(name ?? "Label", position, size);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UiPalette.TextLight;
        l.OutlineColor = UiPalette.Outline;
        l.OutlineWidth = outline;
        l.Align = align;
        l.Shadow = shadow;
        return l;
    }

    /// <summary>White outlined title text, the look of every heading and button caption.</summary>
    public static Label Title(Node parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null) =>
        Text(parent, text, position, size, fontSize, color, MathF.Max(3f, fontSize * 0.1f), TextAlign.Center, shadow: true);

    /// <summary>
    /// A chunky button of one of the <see cref="UiPalette.Buttons"/> colours, with a caption and an
    /// optional icon at its left. The face art shifts down while held and turns grey when disabled.
    /// </summary>
    public static Button Button(Node parent, string caption, string colour, Vector2 position, Vector2 size, string? icon = null, float fontSize = 38f)
    {
        var n = parent.CreateChild("Button " + caption, position, size);
        var img = n.AddComponent<Image>();
        img.Sprite = UiSprites.Button(colour);
        img.Type = ImageType.Sliced;
        var button = n.AddComponent<Button>();
        var face = n.CreateChild("Face", Vector2.Zero, size);
        var faceOffset = size.Y * 0.06f;
        face.Position = new Vector2(0f, faceOffset);
        // Icon at the left, caption centred in the room that is left.
        var left = (-size.X / 2f) + 22f;
        var right = (size.X / 2f) - 22f;
        if (icon != null)
        {
            var s = size.Y * 0.48f;
            if (caption.Length > 0)
            {
                Sprite(face, icon, new Vector2(left + 2f + (s / 2f), 0f), new Vector2(s, s), name: "Icon");
                left += s + 14f;
            }
            else
            {
                Sprite(face, icon, Vector2.Zero, new Vector2(s, s), name: "Icon");
            }
        }

        if (caption.Length > 0)
        {
            var label = Title(face, caption, new Vector2((left + right) / 2f, 0f), new Vector2(right - left, size.Y * 0.6f), fontSize);
            label.Node.Name = "Caption";
        }

        var look = n.AddComponent<ButtonLook>();
        look.Colour = colour;
        look.Face = face;
        look.FaceRest = face.Position;
        return button;
    }

    /// <summary>A round icon button (back, settings, close...).</summary>
    public static Button RoundButton(Node parent, string icon, Vector2 position, float diameter)
    {
        var n = parent.CreateChild("Round " + icon, position, new Vector2(diameter, diameter));
        var img = n.AddComponent<Image>();
        img.Sprite = UiSprites.RoundButton;
        var b = n.AddComponent<Button>();
        Sprite(n, icon, new Vector2(0f, diameter * 0.04f), new Vector2(diameter * 0.56f, diameter * 0.56f), name: "Icon");
        return b;
    }

    /// <summary>A dark pill with an icon and a number, for coin and gem counters.</summary>
    public static Label Counter(Node parent, string icon, string value, Vector2 position, Vector2 size)
    {
        var pill = Panel(parent, "Counter", position, size, UiSprites.Pill);
        pill.RaycastTarget = false;
        var s = size.Y * 1.15f;
        Sprite(pill.Node, icon, new Vector2((-size.X / 2f) + (s * 0.32f), 0f), new Vector2(s, s), name: "Icon");
        return Text(pill.Node, value, new Vector2(s * 0.28f, 0f), new Vector2(size.X - (s * 0.9f), size.Y * 0.8f), size.Y * 0.62f,
            UiPalette.TextLight, 3f, TextAlign.Center, name: "Value");
    }
}

/// <summary>Swaps a button's art for its pressed and disabled looks and moves its face with the press.</summary>
public sealed class ButtonLook : Component
{
    private string normal = "";
    private string pressed = "";
    private string disabled = "";
    private string colour = "green";

    public string Colour
    {
        get => colour;
        set
        {
            colour = value;
            normal = UiSprites.Button(value);
            pressed = UiSprites.ButtonPressed(value);
            disabled = UiSprites.Button("grey");
        }
    }

    public Node? Face { get; set; }

    public Vector2 FaceRest { get; set; }

    /// <summary>Shows the pressed look whatever the pointer does (for showing the state off).</summary>
    public bool ForcePressed { get; set; }

    /// <summary>Keeps the button's colour while it cannot be pressed (a choice that stays on show), only dimming its face.</summary>
    public bool KeepColourWhenLocked { get; set; }

    protected override void LateUpdate(float deltaTime)
    {
        var image = Node.GetComponent<Image>();
        var button = Node.GetComponent<Button>();
        if (image == null || button == null)
            return;
        var down = ForcePressed || button.IsPressed;
        image.Sprite = !button.Interactable && !KeepColourWhenLocked ? disabled : down ? pressed : normal;
        if (Face != null)
            Face.Position = down ? new Vector2(FaceRest.X, FaceRest.Y - (Node.Size.Y * 0.12f)) : FaceRest;
        if (Face != null)
        {
            var a = button.Interactable ? 1f : 0.75f;
            var children = Face.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].GetComponent<Graphic>() is { } g)
                    g.Color = g.Color.WithAlpha(a);
            }
        }
    }
}
