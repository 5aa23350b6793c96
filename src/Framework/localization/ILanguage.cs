using System.Globalization;

namespace Quarnel.Localization;

/// <summary>A language the program can show.</summary>
public interface ILanguage
{
    string Name { get; }

    string TranslatedName { get; }

    bool RightToLeft { get; }

    CultureInfo CultureInfo { get; }
}
