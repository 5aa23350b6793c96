namespace Quarnel.Localization.Internal;

/// <summary>Hands its text to whatever the scene wired to <see cref="textChanged"/>, typically a label's text.</summary>
[FormerlyKnownAs("Quarnel.Localization.Internal.LocaleTextSetter")]
public class LocalizedTextSetter : LocalizedTextComponent
{
    public Action<string>? textChanged;

    /// <summary>A key stored by older scenes; moved into the text at start.</summary>
    public string localizedStringKey = string.Empty;

    public override void Initialize()
    {
        if (!string.IsNullOrEmpty(localizedStringKey))
        {
            if (string.IsNullOrEmpty(localizedText.localizedEntry?.Value))
            {
                localizedText = new LocalizedText(localizedStringKey);
                localizedStringKey = string.Empty;
            }
            else
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "LocalizedTextSetter contains legacy localization key ({0}), but it cannot be restored to already filled localizedText ({1}).",
                    localizedStringKey, localizedText.localizedEntry?.localizedStringKey), GameObject);
            }
        }
        base.Initialize();
    }

    public override void TextUpdated() => textChanged?.Invoke(localizedText.Value);
}

/// <summary>Older name of <see cref="LocalizedTextSetter"/>.</summary>
[Obsolete("Use LocalizedTextSetter.")]
public class LocaleTextSetter : LocalizedTextSetter
{
}
