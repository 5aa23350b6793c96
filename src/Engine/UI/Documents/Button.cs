using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>A labelled element that raises <see cref="Clicked"/> when tapped.</summary>
public class Button : VisualElement
{
    string text = "";

    public Button()
    {
        RegisterCallback<ClickEvent>(_ => Clicked?.Invoke());
    }

    public event Action? Clicked;

    public string Text
    {
        get => text;
        set
        {
            if (text == value) return;
            text = value ?? "";
            StyleChanged(true);
        }
    }

    // the host's default font is about 0.6 em wide a letter; close enough to size a button around its label
    protected internal override Vector2 MeasureContent() =>
        new(Text.Length * Style.FontSize * 0.6f, Style.FontSize);
}
