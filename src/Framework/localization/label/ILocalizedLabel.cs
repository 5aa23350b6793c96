
namespace Quarnel.Localization.Internal;

/// <summary>What <see cref="LocalizedLabelController"/> needs of the label it drives.</summary>
public interface ILocalizedLabel
{
    event Action<ILocalizedLabel> FontChanged;

    float MaximumWidth { get; }

    float MaximumHeight { get; }

    float LineSpacing { get; }

    int FontSize { get; }

    /// <summary>Whether the text may be shrunk to fit.</summary>
    bool Resize { get; }

    bool IsActive { get; }

    bool SupportRichText { get; }

    [Obsolete("Without effect: right-to-left text is always put in display order.")]
    bool AlwaysApplyBiDi { get; set; }

    ILabelFont? Font { get; set; }

    FontStyle FontStyle { get; }

    /// <summary>The scene object, for log lines.</summary>
    object? Context { get; }

    float FontPixelScale { get; }

    void ApplyScale(float scale);

    void SetText(string text);

    void Updated();
}
