using System.Text.Json;

namespace Platform.Attribution;

/// <summary>
/// What the attribution servers answer about this install once tracking starts: the conversion text
/// the receiver gets, a failure, or nothing at all.
/// </summary>
public sealed record ConversionAnswer
{
    ConversionAnswer() { }

    /// <summary>The conversion text handed to the receiver; none for a failure or no answer.</summary>
    public string? Text { get; private init; }

    /// <summary>The error text of a failure.</summary>
    public string? Error { get; private init; }

    public bool Never => Text is null && Error is null;

    /// <summary>An install from the store page without an ad: what a desktop run gets.</summary>
    public static ConversionAnswer Organic() => FromMap(new Dictionary<string, object?>
    {
        ["af_status"] = "Organic",
        ["af_message"] = "organic install",
        ["is_first_launch"] = true,
    });

    public static ConversionAnswer NonOrganic(string? mediaSource, string? campaign)
    {
        var map = new Dictionary<string, object?> { ["af_status"] = "Non-organic", ["is_first_launch"] = true };
        if (mediaSource is not null) map["media_source"] = mediaSource;
        if (campaign is not null) map["campaign"] = campaign;
        return FromMap(map);
    }

    public static ConversionAnswer FromMap(IReadOnlyDictionary<string, object?> map) => new() { Text = JsonSerializer.Serialize(map) };

    /// <summary>A text handed over as it stands (to try broken answers).</summary>
    public static ConversionAnswer Raw(string text) => new() { Text = text ?? "" };

    public static ConversionAnswer Failure(string error) => new() { Error = error ?? "" };

    public static ConversionAnswer None() => new();
}
