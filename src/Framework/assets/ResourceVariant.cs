namespace Quarnel.Assets;

/// <summary>A configured resource and the variant of it that an operation works on.</summary>
readonly record struct ResourceVariant(AssetsResource Resource, AssetsResourceVariant Variant);
