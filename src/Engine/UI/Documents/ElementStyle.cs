namespace Engine.UI.Documents;

/// <summary>
/// What an element's layout and look are made of. Every change marks the panel's layout for another
/// pass; setting a value it already has changes nothing, so a geometry handler that sets margins
/// settles instead of looping.
/// </summary>
public sealed class ElementStyle
{
    readonly VisualElement owner;
    Length width = Length.Auto, height = Length.Auto;
    float marginLeft, marginTop, marginRight, marginBottom;
    float paddingLeft, paddingTop, paddingRight, paddingBottom;
    FlexDirection flexDirection = FlexDirection.Column;
    float flexGrow, flexShrink = 1f;
    Justify justifyContent = Justify.FlexStart;
    Align alignItems = Align.Stretch;
    bool display = true, visible = true;
    Texture? backgroundImage;
    Color backgroundColor = Color.Clear;
    Color color = Color.White;
    float fontSize = 20f;

    internal ElementStyle(VisualElement owner) => this.owner = owner;

    public Length Width { get => width; set => Set(ref width, value, true); }
    public Length Height { get => height; set => Set(ref height, value, true); }
    public float MarginLeft { get => marginLeft; set => Set(ref marginLeft, value, true); }
    public float MarginTop { get => marginTop; set => Set(ref marginTop, value, true); }
    public float MarginRight { get => marginRight; set => Set(ref marginRight, value, true); }
    public float MarginBottom { get => marginBottom; set => Set(ref marginBottom, value, true); }
    public float PaddingLeft { get => paddingLeft; set => Set(ref paddingLeft, value, true); }
    public float PaddingTop { get => paddingTop; set => Set(ref paddingTop, value, true); }
    public float PaddingRight { get => paddingRight; set => Set(ref paddingRight, value, true); }
    public float PaddingBottom { get => paddingBottom; set => Set(ref paddingBottom, value, true); }
    public FlexDirection FlexDirection { get => flexDirection; set => Set(ref flexDirection, value, true); }
    public float FlexGrow { get => flexGrow; set => Set(ref flexGrow, Math.Max(0f, value), true); }
    public float FlexShrink { get => flexShrink; set => Set(ref flexShrink, Math.Max(0f, value), true); }
    public Justify JustifyContent { get => justifyContent; set => Set(ref justifyContent, value, true); }
    public Align AlignItems { get => alignItems; set => Set(ref alignItems, value, true); }

    /// <summary>Off takes the element and its children out of the layout altogether.</summary>
    public bool Display { get => display; set => Set(ref display, value, true); }

    /// <summary>Off hides the element and what it holds, which still take their space.</summary>
    public bool Visible { get => visible; set => Set(ref visible, value, false); }

    /// <summary>A picture stretched over the element's rectangle.</summary>
    public Texture? BackgroundImage { get => backgroundImage; set => Set(ref backgroundImage, value, false); }

    public Color BackgroundColor { get => backgroundColor; set => Set(ref backgroundColor, value, false); }

    /// <summary>Text colour.</summary>
    public Color Color { get => color; set => Set(ref color, value, false); }

    public float FontSize { get => fontSize; set => Set(ref fontSize, Math.Max(1f, value), true); }

    public void SetMargins(float all)
    {
        MarginLeft = MarginTop = MarginRight = MarginBottom = all;
    }

    public void SetPadding(float all)
    {
        PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all;
    }

    void Set<T>(ref T field, T value, bool layout)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        owner.StyleChanged(layout);
    }
}
