/*
 * Holds a text whose length and font size give the element its auto size.
 */
using System.Numerics;

namespace Engine.UI.Documents;

/// <summary>A line of text.</summary>
public class Label : VisualElement
{
    string text = "";

    public Label()
    {
        // Lets a click on the label reach its parent.
        PickingMode = PickingMode.Ignore;
    }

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

    /// <summary>
    /// Ten letters at font size 20 measure 120 by 20.
    /// </summary>
    protected internal override Vector2 MeasureContent() =>
        new(Text.Length * Style.FontSize * 0.6f, Style.FontSize);
}
