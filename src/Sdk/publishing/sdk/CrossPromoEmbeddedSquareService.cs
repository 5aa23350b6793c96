namespace Vaskor.Mirelund;

/// <summary>A placeholder of a service that exists only on another platform.</summary>
public sealed class CrossPromoEmbeddedSquareService
{
}
