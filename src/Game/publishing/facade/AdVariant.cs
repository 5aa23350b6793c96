using Qel.Core;

namespace Game.Publishing.Facade;

/// <summary>A packaged ad placement, known by its id; the ad flow itself goes by <see cref="Ads.AdVariant"/>.</summary>
public class AdVariant : BaseScriptableType
{
}
