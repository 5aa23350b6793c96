
namespace Quarnel.Localization.Internal;

/// <summary>
/// The engine's <see cref="Text"/> as a label a <see cref="LocalizedLabelController"/> drives: its rect
/// bounds the text, the controller's line breaks are drawn as given, and a scale below 1 shrinks the
/// font size the label was made with.
/// </summary>
public sealed class EngineTextLabel : ILocalizedLabel
{
    readonly Text text;
    readonly int fontSize;
    bool alwaysApplyBiDi;

    public EngineTextLabel(Text text)
    {
        this.text = text ?? throw new ArgumentNullException(nameof(text));
        fontSize = text.FontSize;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.ResizeTextForBestFit = false;
    }

    public event Action<ILocalizedLabel>? FontChanged;

    public Text Text => text;

    public float MaximumWidth => text.RectTransform.Rect.Width;

    public float MaximumHeight => text.RectTransform.Rect.Height;

    public float LineSpacing => text.LineSpacing;

    /// <summary>The size the label was made with; shrinking never changes it.</summary>
    public int FontSize => fontSize;

    public bool Resize { get; set; } = true;

    public bool IsActive => text.IsAlive() && text.IsActiveAndEnabled;

    public bool SupportRichText => text.SupportRichText;

    [Obsolete("Without effect: right-to-left text is always put in display order.")]
    public bool AlwaysApplyBiDi
    {
        get => alwaysApplyBiDi;
        set => alwaysApplyBiDi = value;
    }

    public ILabelFont? Font
    {
        get => EngineLabelFont.Of(text.Font);
        set
        {
            if (value is not EngineLabelFont engineFont || engineFont.Font == text.Font)
                return;
            text.Font = engineFont.Font;
            FontChanged?.Invoke(this);
        }
    }

    public FontStyle FontStyle => text.FontStyle;

    public object? Context => text.IsAlive() ? text.GameObject : null;

    public float FontPixelScale => 1f;

    /// <summary>The scale the controller asked for at its last update.</summary>
    public float Scale { get; private set; } = 1f;

    public void ApplyScale(float scale)
    {
        Scale = scale;
        // rounded down so the shrunk text never ends up wider than the room it was fitted to
        text.FontSize = Math.Max(1, (int)MathF.Floor(fontSize * scale));
    }

    public void SetText(string value) => text.Value = value;

    public void Updated()
    {
    }
}
